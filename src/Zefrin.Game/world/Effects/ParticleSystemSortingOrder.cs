using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;

namespace Zefrin.Game.World;

/// <summary>Gives the particle system on the same object its draw order within its sorting layer.</summary>
public sealed class ParticleSystemSortingOrder : Component
{
    private int sortingOrder;

    /// <summary>The draw order; a change is applied at once.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            Apply();
        }
    }

    protected override void Awake() => Apply();

    private void Apply()
    {
        var ps = GameObject?.GetComponent<ParticleSystem>();
        if (ps != null) ps.SortingOrder = sortingOrder;
    }
}
