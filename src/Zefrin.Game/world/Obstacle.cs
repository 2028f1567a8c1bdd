using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// Settings and reactions of something the fish can hit, on the object that holds its collider (layer "Obstacles").
/// Every reaction hides that object, so an obstacle reacts once.
/// </summary>
public class Obstacle : Component, IReusable
{
    public bool isLand = true;
    public bool isLandmark;
    public bool hasBonus;
    public bool isCollidable;
    public bool isImmediateEndCollision;
    public string breakTriggerName = "Break";
    public string collisionTriggerName = "Collide";
    [Optional("a kind that only plays its look's reaction has no effect object")]
    public GameObject? breakEffect;

    /// <summary>The object's animation controller; may be absent.</summary>
    protected IAnimatorParameters? animator;
    [Optional("a kind that only plays its look's reaction has no effect object")]
    public GameObject? collisionEffect;

    /// <summary>Linked obstacles that disappear together with this one.</summary>
    [Optional("most obstacles stand alone")]
    public Obstacle[] obstacleArray = Array.Empty<Obstacle>();

    private int id;

    public bool IsLand => isLand;
    public bool IsLandmark => isLandmark;
    public bool HasBonus => hasBonus;
    public bool IsCollidable => isCollidable;
    public bool IsImmediateEndCollision => isImmediateEndCollision;

    /// <summary>The object's animation controller (set by the template), or null.</summary>
    public IAnimatorParameters? Animator
    {
        get => animator;
        set => animator = value;
    }

    /// <summary>The obstacle-table id, set by the world when the object is spawned.</summary>
    public int Id
    {
        get => id;
        set => id = value;
    }

    void IReusable.KeepForReuse() { }

    void IReusable.Reuse() => Reuse();

    /// <summary>Back in the spawn pool: as the template built it (the world sets the id at the next spawn).</summary>
    protected virtual void Reuse() => id = 0;

    /// <summary>Smashed by the fish.</summary>
    public virtual void Break() => React(breakTriggerName, breakEffect);

    /// <summary>The fish ran into it and was stopped or deflected.</summary>
    public virtual void Collition() => React(collisionTriggerName, collisionEffect);

    /// <summary>Hides this obstacle and its linked ones.</summary>
    protected void Hit()
    {
        if (!GameObject.IsDestroyed) GameObject.SetActive(false);
        foreach (var o in obstacleArray)
            if (o != null && !o.GameObject.IsDestroyed) o.GameObject.SetActive(false);
    }

    private void React(string trigger, GameObject? effect)
    {
        Hit();
        PlayTrigger(trigger);
        if (effect != null && !effect.IsDestroyed) effect.SetActive(true);
    }

    /// <summary>Plays a named reaction on the object's animator; an empty name plays nothing.</summary>
    protected void PlayTrigger(string trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return;
        animator?.SetTrigger(trigger);
    }
}
