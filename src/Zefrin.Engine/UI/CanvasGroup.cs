using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>
/// Fades and locks a UI subtree: its alpha multiplies the colours of every graphic below it, and it can make
/// the controls below it unresponsive (<see cref="Interactable"/>) or invisible to ray casts (<see cref="BlocksRaycasts"/>).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set => SetUI(ref field, value); } = true;

    /// <summary>Starts a new chain: groups above this one are not applied below it.</summary>
    public bool IgnoreParentGroups { get; set => SetUI(ref field, value); }
}
