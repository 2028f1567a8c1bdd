using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Input;

namespace Zefrin.Engine.UI;

/// <summary>
/// The focus of a gamepad's d-pad (or the arrow keys) among the buttons and switches the player can press now: those
/// that respond and are the topmost element at their own centre (so a dialog's backdrop hides the screen below it).
/// A direction moves the focus to the nearest such control that way (the first one when nothing has the focus); the
/// focused control stands out, drawn a little larger. The submit key presses it with a tap at its centre, through the
/// same dispatch as the mouse; with nothing focused it taps the screen's centre. A real press of the pointer clears
/// the focus. Runs at the start of the UI phase of each frame.
/// </summary>
public sealed class UIFocus
{
    /// <summary>How much larger the focused control is drawn.</summary>
    public const float FocusScale = 1.12f;

    private readonly GameHost host;
    private readonly UISystem ui;
    private readonly List<Selectable> all = new();
    private readonly List<(Selectable Control, Vector2 Centre)> candidates = new();
    private readonly List<RaycastResult> hits = new();
    private Selectable? focused;
    private Vector3 focusedScale;

    internal UIFocus(GameHost host, UISystem ui)
    {
        this.host = host;
        this.ui = ui;
    }

    /// <summary>The control with the focus, if it is still there.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } f && f.GameObject.ActiveInHierarchy ? f : null;

    internal void Step(InputState input)
    {
        if (focused != null && Focused == null) Forget();
        if (input.PointerDown && !input.SubmitDown) Clear();
        if (input.Navigate != NavigateDirection.None) Move(input.Navigate);
        if (!input.SubmitDown) return;
        if (Focused is { } f && CentreIfPressable(f) is { } centre) input.InjectTap(centre);
        else input.InjectTap(input.ScreenSize * 0.5f);
    }

    /// <summary>Takes the focus away (and the control back to its size).</summary>
    public void Clear()
    {
        if (focused is { IsDestroyed: false } f) f.Transform.LocalScale = focusedScale;
        focused = null;
    }

    private void Forget() => focused = null;

    private void Move(NavigateDirection direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            Clear();
            return;
        }
        var current = Focused is { } f ? CentreIfPressable(f) : null;
        Selectable? next;
        if (current == null) next = First();
        else next = Nearest(current.Value, direction) ?? focused;
        Set(next);
    }

    private Selectable First()
    {
        // Reading order: the highest row first (screen y grows upwards), then from the left.
        var best = candidates[0];
        foreach (var c in candidates)
            if (c.Centre.Y > best.Centre.Y + 1f || (MathF.Abs(c.Centre.Y - best.Centre.Y) <= 1f && c.Centre.X < best.Centre.X)) best = c;
        return best.Control;
    }

    private Selectable? Nearest(Vector2 from, NavigateDirection direction)
    {
        var dir = direction switch
        {
            NavigateDirection.Up => new Vector2(0, 1),
            NavigateDirection.Down => new Vector2(0, -1),
            NavigateDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (control, centre) in candidates)
        {
            if (ReferenceEquals(control, focused)) continue;
            var d = centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        return best;
    }

    private void Set(Selectable? next)
    {
        if (ReferenceEquals(next, focused)) return;
        Clear();
        if (next == null) return;
        focused = next;
        focusedScale = next.Transform.LocalScale;
        next.Transform.LocalScale = focusedScale * FocusScale;
    }

    private void Collect()
    {
        candidates.Clear();
        all.Clear();
        host.Lifecycle.FindAll(all);
        foreach (var s in all)
            if (s is Button or Toggle && CentreIfPressable(s) is { } centre) candidates.Add((s, centre));
    }

    /// <summary>The control's centre in screen pixels when a tap there would reach it, else null.</summary>
    private Vector2? CentreIfPressable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.GameObject.Transform is not RectTransform rt) return null;
        Canvas? canvas = null;
        for (var t = rt.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        if (canvas == null) return null;
        var b = rt.WorldBounds;
        var centre = canvas.CanvasToScreen(new Vector2((b.X + b.Z) * 0.5f, (b.Y + b.W) * 0.5f));
        ui.RaycastAll(centre, hits);
        if (hits.Count == 0 || ui.IsBlocked(hits[0].Canvas.GameObject.Scene)) return null;
        for (var t = hits[0].GameObject.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, s.GameObject)) return centre;
        return null;
    }
}
