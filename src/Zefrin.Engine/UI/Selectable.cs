using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

public enum SelectionState : byte { Normal, Highlighted, Pressed, Disabled }

public enum Transition : byte { None, ColorTint }

/// <summary>The tints of a control's looks, and how fast it fades between them.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color DisabledColor,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f));

    public readonly Color this[SelectionState s] => s switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls (button, toggle, slider): an interactable flag (also off while a
/// <see cref="CanvasGroup"/> above it is not interactable), and a look per state — normal, highlighted (the
/// pointer is over it), pressed (held down on it while over it), disabled — shown by cross-fading the
/// transition tint of its <see cref="TargetGraphic"/> over unscaled time.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private SelectionState shown = (SelectionState)255;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the transition; the first graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (Transition == Transition.ColorTint) TargetGraphic?.CrossFadeColor(Color.White, 0, true);
        shown = (SelectionState)255;
    }

    protected internal override void Update() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var s = CurrentState;
        if (s == shown) return;
        shown = s;
        if (Transition == Transition.ColorTint && TargetGraphic != null)
            TargetGraphic.CrossFadeColor(Colors[s] * Colors.ColorMultiplier, instant ? 0f : Colors.FadeDuration, true);
        OnStateChanged(s);
    }

    /// <summary>Called when the shown state changes (after the tint started fading).</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerDown(PointerEventData e)
    {
        IsPointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        ApplyState(false);
    }
}
