using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.UI;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>The main canvas's moves: the sliding bars, the tap guide, the labels, banners and pop-ups, the screen flash.</summary>
internal static partial class MainAnimations
{
    // ---- header, footer: bool IsShow slides them in and out ----

    /// <summary>Slides its rect between <paramref name="hiddenY"/> and <paramref name="shownY"/> (anchored y) on the bool "IsShow".</summary>
    public static AnimatorController Slide(float hiddenY, float shownY, float seconds = 0.3f)
    {
        static void SetY(RectTransform rt, float y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        var c = new AnimatorController().Bool(SlideAnimator.IsShow);
        var layer = c.AddLayer();
        var hidden = layer.AddState("Hidden", new AnimationClip("Hidden").Float<RectTransform>("", Keys((0f, shownY), (seconds, hiddenY)), SetY));
        var shown = layer.AddState("Shown", new AnimationClip("Shown").Float<RectTransform>("", Keys((0f, hiddenY), (seconds, shownY)), SetY));
        hidden.AddTransition(shown).If(SlideAnimator.IsShow);
        shown.AddTransition(hidden).IfNot(SlideAnimator.IsShow);
        layer.DefaultState = layer.AddState("Start", new AnimationClip("Start").Float<RectTransform>("", Const(hiddenY), SetY));
        layer.DefaultState.AddTransition(shown).If(SlideAnimator.IsShow);
        layer.DefaultState.AddTransition(hidden).AfterExitTime();
        return c;
    }

    // ---- the tap guide: pulses; "IsEnd" turns it into the result's "tap to go on" ----

    public static AnimatorController Guide()
    {
        var c = new AnimatorController().Trigger(GuideAnimator.IsEnd);
        var l = c.AddLayer();
        AnimationClip Pulse(string name) => new AnimationClip(name) { Loop = true }
            .PositionY("Hand", Keys((0f, 0f), (0.35f, -18f), (0.5f, -18f), (0.9f, 0f)))
            .Scale("Ring", Keys((0f, 0.6f), (0.45f, 0.6f), (0.9f, 1.3f)))
            .Alpha("Ring", Keys((0f, 0f), (0.45f, 0.9f), (0.9f, 0f)));
        var wait = l.AddState("Wait", Pulse("Wait").Active("Label", Const(1f, 0.9f)).Active("EndLabel", Const(0f, 0.9f)));
        var end = l.AddState("End", Pulse("End").Active("Label", Const(0f, 0.9f)).Active("EndLabel", Const(1f, 0.9f)));
        l.DefaultState = wait;
        wait.AddTransition(end).If(GuideAnimator.IsEnd);
        return c;
    }

    /// <summary>The launch label: pops in, holds, fades, then calls OnEndJumpText and switches itself off.</summary>
    public static AnimatorController JumpText()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.2f), (0.18f, 1.2f), (0.3f, 1f), (1.3f, 1f), (1.6f, 1.1f)))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.3f, 1f), (1.6f, 0f)), static (g, a) => g.Alpha = a)
            .Event(1.6f, JumpTextAnimator.OnEndJumpText));
        return c;
    }

    /// <summary>The combo label: "Show" pops it again, "Hide" shrinks it away.</summary>
    public static AnimatorController Combo()
    {
        var c = new AnimatorController().Trigger(ComboAnimator.Show).Trigger(ComboAnimator.Hide);
        var l = c.AddLayer();
        var show = l.AddState("Show", new AnimationClip("Show").Scale("", Keys((0f, 0.5f), (0.12f, 1.25f), (0.25f, 1f))));
        var hide = l.AddState("Hide", new AnimationClip("Hide").Scale("", Keys((0f, 1f), (0.25f, 0f))).Active("", Keys((0f, 1f), (0.24f, 1f), (0.25f, 0f))));
        l.DefaultState = show;
        show.AddTransition(show).If(ComboAnimator.Show);
        show.AddTransition(hide).If(ComboAnimator.Hide);
        hide.AddTransition(show).If(ComboAnimator.Show);
        return c;
    }

    /// <summary>The new-record banner: bursts in, holds with the star turning behind it, fades and switches itself off.</summary>
    public static AnimatorController NewRecordBanner()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.2f), (0.2f, 1.25f), (0.35f, 1f), (1.6f, 1f), (2.0f, 1.1f)))
            .RotationZ("Burst", Keys((0f, 0f), (2.0f, 90f)))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.6f, 1f), (2.0f, 0f)), static (g, a) => g.Alpha = a)
            .Active("", Keys((0f, 1f), (1.99f, 1f), (2.0f, 0f))));
        return c;
    }

    /// <summary>A short notice: drops in, holds, fades and switches itself off.</summary>
    public static AnimatorController Notice()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.4f), (0.18f, 1.1f), (0.3f, 1f)))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.6f, 1f), (2.0f, 0f)), static (g, a) => g.Alpha = a)
            .Active("", Keys((0f, 1f), (1.99f, 1f), (2.0f, 0f))));
        return c;
    }

    /// <summary>The bonus pop-up: pops in, rises a little, fades and switches itself off.</summary>
    public static AnimatorController BonusPopup()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.3f), (0.15f, 1.15f), (0.3f, 1f)))
            .Float<RectTransform>("", Keys((0f, -395f), (1.4f, -365f)), static (rt, y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.0f, 1f), (1.4f, 0f)), static (g, a) => g.Alpha = a)
            .Active("", Keys((0f, 1f), (1.39f, 1f), (1.4f, 0f))));
        return c;
    }

    /// <summary>A white wash over the screen that fades out and switches itself off.</summary>
    public static AnimatorController ScreenFlash()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Flash", new AnimationClip("Flash")
            .Alpha("", Keys((0f, 0.85f), (0.45f, 0f)))
            .Active("", Keys((0f, 1f), (0.44f, 1f), (0.45f, 0f))));
        return c;
    }
}
