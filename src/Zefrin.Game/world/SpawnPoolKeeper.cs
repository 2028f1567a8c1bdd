using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;

namespace Zefrin.Game.World;

/// <summary>Keeps the world's spawn pool across scene loads, on an object of the persistent scene (see <see cref="WorldManager.SpawnPool"/>).</summary>
public sealed class SpawnPoolKeeper : Component
{
    public const string ObjectName = "SpawnPool";

    public TemplatePool? Pool { get; set; }
}
