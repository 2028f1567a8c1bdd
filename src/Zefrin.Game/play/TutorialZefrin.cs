using System.Numerics;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// The tutorial's fish: its world spawns nothing, each obstacle of the throw is moved to where the fish will come
/// down (the first at the launch, each next one after a bounce on the current one), and in the second throw it
/// calls for the fall lesson once, at the moment a fall would bring it down on the second obstacle.
/// </summary>
public sealed class TutorialZefrin : World.Zefrin
{
    public TutorialObstacleData[] obstacleArray1 = Array.Empty<TutorialObstacleData>();
    public TutorialObstacleData[] obstacleArray2 = Array.Empty<TutorialObstacleData>();

    private TutorialType tutorialType;
    private TutorialObstacleData[] obstacleArray = Array.Empty<TutorialObstacleData>();
    private int obstacleIndex;
    private Action waitFallCallback = ActionExtensions.EmptyAction;
    private bool isFreeJump;

    public override bool IsTutorial => true;

    /// <summary>The entry of the obstacle the fish is heading for.</summary>
    public int ObstacleIndex => obstacleIndex;

    /// <summary>True once the fall lesson was called for.</summary>
    public bool IsFreeJump => isFreeJump;

    /// <summary>Right after the launch: picks the throw's obstacles and places the first one.</summary>
    public void Jump(TutorialType type, Action? waitFall)
    {
        tutorialType = type;
        waitFallCallback = waitFall ?? ActionExtensions.EmptyAction;
        obstacleArray = type == TutorialType.Tutorial2 ? obstacleArray2 : obstacleArray1;
        if (obstacleIndex >= 0 && obstacleIndex < obstacleArray.Length && obstacleArray[obstacleIndex].HasObstacle)
            PlaceObstacle(obstacleArray[obstacleIndex]);
    }

    protected override void StepFlight()
    {
        base.StepFlight();
        if (tutorialType != TutorialType.Tutorial2 || IsFirstJump || obstacleIndex != 1 || isFreeJump) return;
        // Only a fish in the air can be told to fall.
        if (state != World.ZefrinState.Jumping || !(Transform.Position.Y > bounceHeight)) return;
        var entry = obstacleArray[1];
        if (!entry.HasObstacle) return;
        if (entry.Obstacle!.Position.X - Transform.Position.X < GetFallTime() * velocity.X)
        {
            isFreeJump = true;
            waitFallCallback();
        }
    }

    protected override void UpdateVelocity(bool isObstacle)
    {
        base.UpdateVelocity(isObstacle);
        if (!isObstacle || obstacleIndex >= obstacleArray.Length - 1 || !obstacleArray[obstacleIndex].HasObstacle) return;
        obstacleIndex++;
        if (obstacleArray[obstacleIndex].HasObstacle) PlaceObstacle(obstacleArray[obstacleIndex]);
    }

    private void PlaceObstacle(TutorialObstacleData entry)
    {
        var t = entry.Obstacle!;
        var p = t.Position;
        float x = CalcObstaclePosition(Transform.Position, velocity, -Gravity, p.Y, entry.OffsetX);
        if (!float.IsFinite(x)) return; // the arc never comes down to that height: leave the obstacle where it is
        p.X = x;
        t.Position = p;
        t.GameObject.SetActive(true);
    }

    /// <summary>
    /// The x at which a body thrown from <paramref name="position"/> with <paramref name="velocity"/> under the
    /// downward gravity <paramref name="g"/> (&gt; 0) comes back down to height <paramref name="height"/>, plus
    /// <paramref name="offsetX"/>: the way to the top of the arc and from there down to the height. NaN when the arc
    /// never reaches that height or the gravity is not downward.
    /// </summary>
    public static float CalcObstaclePosition(Vector3 position, Vector3 velocity, float g, float height, float offsetX)
    {
        if (!(g > 0f) || !float.IsFinite(g)) return float.NaN;
        float vx = velocity.X, vy = velocity.Y;
        // the square of the vertical speed on coming down to the height
        float q = 2f * g * (position.Y - height) + vy * vy;
        if (!(q >= 0f)) return float.NaN;
        // vx·vy/g is the way to the top (negative when the top is already behind), vx·√q/g the way down from it
        return offsetX + position.X + vx * (vy + MathF.Sqrt(q)) / g;
    }
}
