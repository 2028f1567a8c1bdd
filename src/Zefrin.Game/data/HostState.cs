using System.Runtime.CompilerServices;
using Zefrin.Engine.Hosting;

namespace Zefrin.Game.Data;

/// <summary>
/// App-wide state that the game reaches through static facades, kept per host so parallel headless hosts never
/// share it. Code running without a host gets one state of its own.
/// </summary>
internal static class HostState<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<GameHost, T> PerHost = new();
    private static readonly T NoHost = new();

    public static T Current => RunningHost.Current is { } host ? PerHost.GetValue(host, static _ => new T()) : NoHost;

    public static T For(GameHost host) => PerHost.GetValue(host, static _ => new T());
}
