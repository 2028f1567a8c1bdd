using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>An obstacle the fish can bounce on (and, depending on its kind, smash, dive into or ride).</summary>
public class BounceableObstacle : Obstacle
{
    public ObstacleType obstacleType;
    public BounceType bounceType;
    [Optional("a kind that only plays its look's reaction has no effect object")]
    public GameObject? hitEffect;
    public bool isDive;
    public bool isPerican;
    public string hitTriggerName = "Hit";
    private bool isHittable = true;

    public ObstacleType ObstacleType => obstacleType;

    /// <summary>The bounce power of the bounce type: added to the bounced speed and its floor on both axes.</summary>
    public Vector2 BouncePower => bounceType.ToVector();

    public bool IsDive => isDive;
    public bool IsPerican => isPerican;

    /// <summary>False once the fish has bounced on it.</summary>
    public bool IsHittable => isHittable;

    protected override void Reuse()
    {
        base.Reuse();
        isHittable = true;
    }

    /// <summary>The fish bounced on it.</summary>
    public void Bounce()
    {
        Hit();
        isHittable = false;
        if (hitEffect != null && !hitEffect.IsDestroyed) hitEffect.SetActive(true);
        PlayTrigger(hitTriggerName);
    }
}
