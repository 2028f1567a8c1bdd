using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// One completion banner: the mission's completion line and its "target/target" count. It slides in from the side,
/// stays a moment and slides out on real time (the flight's slow motion and a paused game do not hold it), then
/// raises its event once, which lets its manager free the slot and remove it.
/// </summary>
public sealed class MissionNotificationNode : Component
{
    public Text? nameText, statusText;

    /// <summary>Seconds of real time to slide in (and out again).</summary>
    public float slideSeconds = 0.35f;

    /// <summary>Seconds of real time the banner stays in place.</summary>
    public float showSeconds = 2.2f;

    /// <summary>How far to the side the banner starts and ends, in canvas units.</summary>
    public float slideOffset = 800f;

    private Action callback = ActionExtensions.EmptyAction;
    private bool raised;

    /// <summary>The event was raised (the banner is on its way out of the scene).</summary>
    public bool IsFinished => raised;

    /// <summary>Fills the banner for <paramref name="missionData"/>; <paramref name="callback"/> runs on the animation's event.</summary>
    public void Initialize(MissionData missionData, Action callback)
    {
        this.callback = callback ?? ActionExtensions.EmptyAction;
        if (nameText != null) nameText.Value = missionData.Category.ToMissionNotificationName(this.Services().Words, missionData.normaCount);
        if (statusText != null) statusText.Value = TextFormat.SafeFormat("{0}/{0}", missionData.normaCount);
        SetX(slideOffset);
    }

    protected override void Start() =>
        this.CallLerpRealtime(slideSeconds, t => SetX(slideOffset * (1f - Ease(t))), () =>
            this.CallWaitForRealTimeSeconds(showSeconds, () =>
                this.CallLerpRealtime(slideSeconds, t => SetX(-slideOffset * Ease(t)), OnAnimationEvent)));

    /// <summary>The end of the banner's animation: runs the callback once.</summary>
    public void OnAnimationEvent()
    {
        if (raised) return;
        raised = true;
        var act = callback;
        callback = ActionExtensions.EmptyAction;
        act();
    }

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);

    private void SetX(float x)
    {
        if (GameObject?.RectTransform is not { } rt) return;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
