using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>The pictures and labels below a control (not its own graphic, which the control tints itself).</summary>
internal static class SyncGraphics
{
    public static List<Graphic> Below(GameObject owner)
    {
        var all = new List<Graphic>();
        owner.GetComponentsInChildren(all, includeInactive: true);
        all.RemoveAll(g => g.GameObject == owner);
        return all;
    }

    public static void Stop(Component owner, List<RoutineHandle> routines)
    {
        foreach (var r in routines) owner.StopRoutine(r);
        routines.Clear();
    }

    /// <summary>Fades each picture from its current colour to <paramref name="target"/>(picture) over <paramref name="seconds"/>.</summary>
    public static void FadeAll(Component owner, IEnumerable<Graphic> graphics, Func<Graphic, Color> target, float seconds, List<RoutineHandle> routines)
    {
        foreach (var g in graphics)
        {
            if (g.IsDestroyed) continue;
            var picture = g;
            var from = picture.Color;
            var to = target(picture);
            routines.Add(owner.CallLerpSmooth(seconds, t => { if (!picture.IsDestroyed) picture.Color = Color.Lerp(from, to, t); }));
        }
    }
}

/// <summary>
/// Greys the pictures and labels below a colour-tinted control together with it: when the control stops being
/// interactable they fade to their own colour times the control's disabled tint, and back when it is interactable
/// again. Controls with another transition are left alone.
/// </summary>
public sealed class SyncButtonColor : Component
{
    public Selectable? selectable;
    public float fadeDuration;
    public readonly Dictionary<Graphic, Color> graphicDefaultColorMap = new();
    public readonly List<RoutineHandle> routineList = new();

    private bool watching;
    private bool shownInteractable = true;

    private bool Applies => selectable != null && selectable.Transition == Transition.ColorTint;

    protected override void Awake()
    {
        selectable ??= GetComponent<Selectable>();
        if (!Applies) return;
        fadeDuration = selectable!.Colors.FadeDuration;
        foreach (var g in SyncGraphics.Below(GameObject)) graphicDefaultColorMap[g] = g.Color;
    }

    protected override void OnEnable()
    {
        if (watching) ShowAtOnce();
    }

    protected override void Start()
    {
        watching = true;
        ShowAtOnce();
    }

    protected override void OnDisable() => SyncGraphics.Stop(this, routineList);

    // After the frame's updates: follow every change of the flag.
    protected override void LateUpdate()
    {
        if (!watching || !Applies) return;
        bool now = selectable!.IsInteractable();
        if (now == shownInteractable) return;
        shownInteractable = now;
        SyncGraphics.Stop(this, routineList);
        SyncGraphics.FadeAll(this, graphicDefaultColorMap.Keys, Target, fadeDuration, routineList);
    }

    private Color Target(Graphic g)
    {
        var normal = graphicDefaultColorMap[g];
        return shownInteractable ? normal : normal * selectable!.Colors.DisabledColor;
    }

    /// <summary>A non-interactable control shows its greyed pictures at once (no fade).</summary>
    private void ShowAtOnce()
    {
        if (!Applies) return;
        shownInteractable = selectable!.IsInteractable();
        if (shownInteractable) return;
        SyncGraphics.Stop(this, routineList);
        foreach (var (g, _) in graphicDefaultColorMap)
            if (!g.IsDestroyed) g.Color = Target(g);
    }
}

/// <summary>
/// Darkens the pictures and labels below a button with the button's pressed tint while it is held, restores them
/// on release or when the finger slides off, and darkens them again when it slides back on.
/// </summary>
public sealed class SyncButtonPressedColor : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public float fadeDuration = 0.1f;
    public List<Graphic> syncGraphics = new();
    public readonly Dictionary<Graphic, Color> graphic2DefaultColorMap = new();
    public bool isPressed;
    public Button? button;
    public readonly List<RoutineHandle> routineList = new();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        syncGraphics = SyncGraphics.Below(GameObject);
        foreach (var g in syncGraphics) graphic2DefaultColorMap[g] = g.Color;
    }

    protected override void OnDisable()
    {
        // A press cut short by hiding the button must not leave the pictures dark.
        SyncGraphics.Stop(this, routineList);
        if (isPressed)
            foreach (var g in syncGraphics)
                if (!g.IsDestroyed) g.Color = graphic2DefaultColorMap[g];
        isPressed = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (button != null && !button.IsInteractable()) return;
        isPressed = true;
        Darken();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isPressed) return;
        isPressed = false;
        Restore();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (isPressed) Restore();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (isPressed) Darken();
    }

    private Color Pressed => button?.Colors.PressedColor ?? ColorBlock.Default.PressedColor;

    // Targets come from the remembered colours, so quick repeated presses never darken step by step.
    private void Darken() => Fade(g => graphic2DefaultColorMap[g] * Pressed);

    private void Restore() => Fade(g => graphic2DefaultColorMap[g]);

    private void Fade(Func<Graphic, Color> target)
    {
        SyncGraphics.Stop(this, routineList);
        SyncGraphics.FadeAll(this, syncGraphics, target, fadeDuration, routineList);
        this.CallWaitForSeconds(fadeDuration, () => routineList.RemoveAll(r => r.IsFinished));
    }
}
