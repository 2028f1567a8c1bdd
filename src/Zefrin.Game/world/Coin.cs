using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;

namespace Zefrin.Game.World;

/// <summary>A coin the fish collects by touching it; sits on the object holding the coin's collider.</summary>
public class Coin : Component, IReusable
{
    public GameObject? coinObject;
    public GameObject? hitEffect;
    private bool isHittable = true;
    private readonly List<Collider2D> colliders = new();

    public bool IsHittable => isHittable;

    void IReusable.KeepForReuse() { }

    void IReusable.Reuse() => isHittable = true;

    /// <summary>
    /// Collected: hides the coin, shows its effect, and switches its colliders off so a collected coin cannot
    /// stand between the fish and the obstacle behind it.
    /// </summary>
    public void Hit()
    {
        isHittable = false;
        if (coinObject != null && !coinObject.IsDestroyed) coinObject.SetActive(false);
        if (hitEffect != null && !hitEffect.IsDestroyed) hitEffect.SetActive(true);
        colliders.Clear();
        GameObject.GetComponents(colliders);
        foreach (var c in colliders) c.Enabled = false;
    }
}
