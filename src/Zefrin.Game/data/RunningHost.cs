using Zefrin.Engine.Hosting;

namespace Zefrin.Game.Data;

/// <summary>
/// The one door from the game to the ambient running host. Components reach their host through their own
/// <c>Host</c> (and its services through <c>GameServices.Of(host)</c>), and code that is handed a host or the
/// services uses those; this door is for the few static entry points that the game's design gives no object: the
/// scene singletons (<c>X.Instance</c>, through <c>GameServices.Running</c>), the per-host state behind the static
/// managers (<see cref="HostState{T}"/>, <see cref="DataRuntime.Current"/>), and static helpers whose signatures
/// take no host (a shared random draw, a default clock, a log line). It is read on the main thread
/// only: off it there is no running host, and a worker's result comes back through <c>host.MainThread.Post</c>.
/// </summary>
internal static class RunningHost
{
    /// <summary>The host whose frame is running on this thread; null outside a frame or off the main thread.</summary>
    public static GameHost? Current => GameHost.Current;
}
