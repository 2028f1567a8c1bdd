namespace Zefrin.Game.World;

/// <summary>An obstacle that can only be smashed or collided with (rocks, crates).</summary>
public class BreakObstacle : Obstacle
{
}
