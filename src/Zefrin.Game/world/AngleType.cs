namespace Zefrin.Game.World;

/// <summary>How well the player stopped the angle gauge; chooses the launch power and the daughter's pose.</summary>
public enum AngleType
{
    Just = 0,
    Normal = 1,
    Higher = 2,
    Lower = 3,
}
