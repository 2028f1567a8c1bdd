using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>The father on the boat; the events are the moments his animations report.</summary>
public static class FatherAnimator
{
    public const string FishingStart = "FishingStart";
    public const string FishingSuccess = "FishingSuccess";
    public const string JumpFail = "JumpFail";
    public const string PowerUp = "PowerUp";
    public const string Throw = "Throw";
    public const string OnFishing = "OnFishing";
    public const string OnFishingSuccess = "OnFishingSuccess";
    public const string OnJumpFailed = "OnJumpFailed";
}

/// <summary>The daughter on the boat.</summary>
public static class GirlAnimator
{
    public const string IsSleep = "IsSleep";
    public const string FishingSuccess = FatherAnimator.FishingSuccess;
    public const string JumpFail = FatherAnimator.JumpFail;
    public const string Jump = "Jump";
}

/// <summary>A bar that slides in and out (the header, the footer).</summary>
public static class SlideAnimator
{
    public const string IsShow = "IsShow";
}

/// <summary>The tap guide; "IsEnd" turns it into the result's "tap to continue".</summary>
public static class GuideAnimator
{
    public const string IsEnd = "IsEnd";
}

/// <summary>The launch label, which reports when it has played out.</summary>
public static class JumpTextAnimator
{
    public const string OnEndJumpText = "OnEndJumpText";
}

/// <summary>A lesson bubble of the tutorial (and its fall dialog's text).</summary>
public static class LessonAnimator
{
    public const string Hide = "Hide";
}

/// <summary>The fish on the result dialog.</summary>
public static class ResultFishAnimator
{
    public const string IsNewRecord = "IsNewRecord";
    public const string Show = "Show";
}

/// <summary>The splash at the line: it plays once when shown and answers to nothing.</summary>
public static class SplashAnimator
{
}
