using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;

namespace Zefrin.Game.World;

/// <summary>
/// Keeps the flight's pool of spawned copies (obstacles, coins, the fish's effects) across scene loads, on a hidden
/// object of the persistent scene; one per host (see <see cref="WorldManager.SpawnPool"/>).
/// </summary>
public sealed class SpawnPoolKeeper : Component
{
    public const string ObjectName = "SpawnPool";

    public TemplatePool? Pool { get; set; }

    /// <summary>The host's pool, or null while nothing made one.</summary>
    public static TemplatePool? Find(GameHost host) =>
        host.Scenes.Persistent.FindRoot(ObjectName)?.GetComponent<SpawnPoolKeeper>()?.Pool;

    /// <summary>The host's pool, made (with its holder in the persistent scene) the first time.</summary>
    public static TemplatePool Of(GameHost host)
    {
        if (Find(host) is { } pool) return pool;
        var idle = new GameObject("Idle");
        idle.SetActive(false);
        var keeper = new SpawnPoolKeeper();
        var holder = new GameObject(ObjectName) { Components = { keeper } };
        holder.Children.Add(idle);
        host.Scenes.Persistent.Add(holder);
        return keeper.Pool = new TemplatePool(host, idle.Transform);
    }
}
