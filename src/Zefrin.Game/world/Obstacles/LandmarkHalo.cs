using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// On a landmark's root: when its halo (the landing-bonus marker) goes out while the landmark stands, that is the
/// bonus being collected, and the halo bursts into sparkles (<see cref="burst"/>, an inactive object of
/// <see cref="FlyingPiece"/>s). A halo already out when the landmark is placed (a bonus won on an earlier
/// flight) never bursts.
/// </summary>
public sealed class LandmarkHalo : Component, IReusable
{
    public GameObject? halo;
    public GameObject? burst;
    private bool wasShown;
    private bool started;

    /// <summary>Whether the halo has burst.</summary>
    public bool HasBurst { get; private set; }

    void IReusable.KeepForReuse() { }

    void IReusable.Reuse()
    {
        wasShown = false;
        started = false;
        HasBurst = false;
    }

    protected override void Start()
    {
        wasShown = Shown;
        started = true;
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        bool shown = Shown;
        if (wasShown && !shown && !HasBurst && burst != null && !burst.IsDestroyed)
        {
            HasBurst = true;
            burst.SetActive(true);
        }
        wasShown = shown;
    }

    private bool Shown => halo != null && !halo.IsDestroyed && halo.ActiveSelf;
}
