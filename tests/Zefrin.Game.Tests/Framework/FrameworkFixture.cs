using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.Tests.Framework;

/// <summary>A bare component to run routines and tweens on.</summary>
internal sealed class Probe : Component
{
}

internal static class FrameworkFixture
{
    /// <summary>A headless host with one live object carrying a <see cref="Probe"/> (in the persistent scene).</summary>
    public static (HeadlessHost Host, Probe Probe) HostWithProbe(double frameSeconds = 1.0 / 60.0)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var probe = new Probe();
        host.Scenes.Persistent.Add(new GameObject("Probe") { Components = { probe } });
        return (host, probe);
    }

    /// <summary>Adds a live object with <paramref name="components"/> to the host's persistent scene.</summary>
    public static GameObject Spawn(GameHost host, string name, params Component[] components)
    {
        var go = new GameObject(name);
        foreach (var c in components) go.AddComponent(c);
        host.Scenes.Persistent.Add(go);
        return go;
    }
}
