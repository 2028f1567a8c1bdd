namespace Zefrin.Engine.UI;

public enum ToggleTransition : byte { None, Fade }

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>;
/// <see cref="SetIsOnWithoutNotify"/> changes it silently. Its <see cref="Graphic"/> (the check mark) shows
/// while it is on. In a <see cref="ToggleGroup"/> at most one is on, and without switch-off one always is.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }
    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group != null && isOn) group.NotifyToggleOn(this, notify: true);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheck(instant: true);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // A group that must keep one toggle on refuses to switch off the one that is on.
        if (!value && group is { AllowSwitchOff: false } g && !g.AnyOtherOn(this)) return;
        isOn = value;
        if (isOn && group != null) group.NotifyToggleOn(this, notify);
        ShowCheck(instant: false);
        if (notify) OnValueChanged.Invoke(isOn, Host?.Log);
    }

    internal void ForceOff(bool notify)
    {
        if (!isOn) return;
        isOn = false;
        ShowCheck(instant: false);
        if (notify) OnValueChanged.Invoke(false, Host?.Log);
    }

    private void ShowCheck(bool instant)
    {
        if (Graphic == null) return;
        bool fade = !instant && ToggleTransition == ToggleTransition.Fade && Host != null;
        Graphic.CrossFadeAlpha(isOn ? 1f : 0f, fade ? 0.1f : 0f, true);
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once any is on.</summary>
public sealed class ToggleGroup : Objects.Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) t.ForceOff(notify);
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in toggles)
            if (!ReferenceEquals(t, except) && t.IsOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Switches every toggle off, even when switch-off is not allowed (a reset).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray()) t.ForceOff(notify);
    }
}
