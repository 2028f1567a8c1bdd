namespace Zefrin.Game.World;

/// <summary>The kind of a bounceable obstacle; its number is also the mission category it counts for.</summary>
public enum ObstacleType
{
    None = 0,
    Animal = 1,
    Sunfish = 2,
    OldMan = 3,
    Bird = 4,
    Little = 5,
    Perican = 6,
    PalmTree = 7,
    TreasureBox = 8,
}
