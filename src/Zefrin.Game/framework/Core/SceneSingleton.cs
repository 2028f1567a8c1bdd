using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Base of every manager component of which one instance is reachable from anywhere through <see cref="Instance"/>.
/// The remembered instance lives in the current host's <see cref="GameServices"/>, not in a static field, so
/// parallel headless hosts never see each other's managers; code that has a host asks its record instead. The base does not keep its object across scene changes: a manager lives as long
/// as the scene or the persistent object that carries it.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>
    /// The live instance: the remembered one, else the first active one in any loaded scene (remembered from then
    /// on). When there is none, logs the type's name followed by " is nothing." and returns null.
    /// </summary>
    public static T? Instance
    {
        get
        {
            // A door: the singleton's call takes no host, so it reads the record of the host whose frame is running.
            var services = GameServices.Running;
            if (services == null) return null;
            var found = services.Manager<T>();
            if (found == null) services.Host.Log.Error(typeof(T).Name + " is nothing.");
            return found;
        }
    }

    /// <summary>Whether an instance exists (the same lookup as <see cref="Instance"/>, without the log line).</summary>
    public static bool ExistsInstance => GameServices.Running?.Manager<T>() != null;

    /// <summary>
    /// For managers a scene may bring twice; call it when created (in Awake) and stop when it returns true.
    /// If another instance is already the live one, this component (only the component: its object may carry
    /// other managers) is destroyed and true is returned. Otherwise this one becomes the remembered instance.
    /// </summary>
    protected bool CheckInstance()
    {
        var host = Host;
        if (host == null) return false;
        // During Awake this component is not enabled yet, so the lookup cannot find it: remember it explicitly.
        var existing = GameServices.Of(host).Manager<T>();
        if (existing == null || ReferenceEquals(existing, this))
        {
            host.SetSingleton(typeof(T), this);
            return false;
        }
        host.Destroy(this);
        return true;
    }

    /// <summary>Forgets this component if it is the remembered instance. Overrides must call the base.</summary>
    protected override void OnDestroy()
    {
        var host = Host;
        if (host != null && ReferenceEquals(host.GetSingleton(typeof(T)), this)) host.SetSingleton(typeof(T), null);
    }
}
