using Zefrin.Engine.Objects;

namespace Zefrin.Game.Play;

/// <summary>One obstacle of a tutorial throw, placed where the fish will come down, shifted by <see cref="OffsetX"/>.</summary>
public sealed class TutorialObstacleData
{
    public Transform? obstacle;
    public float offsetX;

    public Transform? Obstacle => obstacle;
    public float OffsetX => offsetX;
    public bool HasObstacle => obstacle != null && !obstacle.GameObject.IsDestroyed;
}
