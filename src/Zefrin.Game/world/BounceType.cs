using System.Numerics;

namespace Zefrin.Game.World;

/// <summary>How a bounceable obstacle throws the fish back; its power is <see cref="BounceTypeExtensions.ToVector"/>.</summary>
public enum BounceType
{
    Normal = 0,
    Low = 1,
    High = 2,
    SP_PalmTree = 3,
    SP_Sheep = 4,
    SP_Vortex = 5,
    SP_Nessie1 = 6,
    SP_Nessie2 = 7,
}

/// <summary>Bounce powers (x forward, y up, units per second) of the bounce types.</summary>
public static class BounceTypeExtensions
{
    /// <summary>The bounce power of <paramref name="type"/>; an unknown value bounces like <see cref="BounceType.Normal"/>.</summary>
    public static Vector2 ToVector(this BounceType type) => type switch
    {
        BounceType.Normal => new Vector2(4.5f, 3f),
        BounceType.Low => new Vector2(7f, 1.5f),
        BounceType.High => new Vector2(2.5f, 7f),
        BounceType.SP_PalmTree => new Vector2(20f, 0f),
        BounceType.SP_Sheep => new Vector2(4.5f, 3f),
        BounceType.SP_Vortex => new Vector2(1f, 25f),
        BounceType.SP_Nessie1 => new Vector2(3f, 8f),
        BounceType.SP_Nessie2 => new Vector2(20f, 3f),
        _ => new Vector2(4.5f, 3f),
    };
}
