using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>On the root of a landmark: its bonus marker, shown while its first-landing bonus is still to be won.</summary>
public class Landmark : Component, IReusable
{
    public GameObject? bonusEffect;

    public GameObject? BonusEffect => bonusEffect;

    /// <summary>The flying distance this landmark stands at (set by the world when it places it).</summary>
    public float Distance { get; set; }

    void IReusable.KeepForReuse() { }

    void IReusable.Reuse() => Distance = 0f;
}
