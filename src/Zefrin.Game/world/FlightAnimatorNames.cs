namespace Zefrin.Game.World;

/// <summary>
/// Names a flight's animation controller answers to, one class per controller: the components that set them and
/// the scene builders that define the controllers use these constants, and a guard checks every assembled scene
/// gives each component a controller that has them. A field that holds such a controller says which with
/// <see cref="AnimatorNamesAttribute"/>.
/// </summary>
public static class FishAnimator
{
    public const string Jump = "Jump";
    public const string JumpSuccess = "JumpSuccess";
    public const string JumpFail = "JumpFail";
    public const string Fall = "Fall";
    public const string Bounce = "Bounce";
    public const string FallBounce = "FallBounce";
    /// <summary>A pelican carries the fish off.</summary>
    public const string Hide = "Hide";
    public const string IsDiving = "IsDiving";
    public const string JumpState = "JumpState";
}

/// <summary>The daughter riding on the fish's back.</summary>
public static class RiderAnimator
{
    public const string Bounce = FishAnimator.Bounce;
    public const string FallBounce = FishAnimator.FallBounce;
    public const string Fall = FishAnimator.Fall;
    public const string IsDiving = FishAnimator.IsDiving;
    /// <summary>The fish is under the sea surface, rising back after entering it (<see cref="RiderUnderWater"/>).</summary>
    public const string IsUnderWater = "IsUnderWater";
}

/// <summary>The camera pivot's moves (the main scene's and the tutorial's camera).</summary>
public static class CameraAnimator
{
    public const string FishingStart = "FishingStart";
    public const string FishingSuccess = "FishingSuccess";
    public const string Jump = "Jump";
    public const string JumpFail = "JumpFail";
    public const string ToLimit1s = "ToLimit1s";
    public const string ToLimit2s = "ToLimit2s";
    public const string ToLimit3s = "ToLimit3s";
    public const string JustBeforeBounce = "JustBeforeBounce";
    public const string BeginDive = "BeginDive";
    public const string EndDive = "EndDive";
    public const string Result = "Result";
    public const string ImmediateEnd = "ImmediateEnd";
    public const string LandmarkResult = "LandmarkResult";
    public const string IsSlowJump = "IsSlowJump";
    public const string IsPerican = "IsPerican";
    public const string SpeedX = "SpeedX";
}

/// <summary>The camera's zoom cue, the second controller the fish plays.</summary>
public static class CameraZoomAnimator
{
    public const string JustBeforeBounce = CameraAnimator.JustBeforeBounce;
}

/// <summary>The combo label.</summary>
public static class ComboAnimator
{
    public const string Show = "Show";
    public const string Hide = "Hide";
}

/// <summary>Which names class (<see cref="FishAnimator"/>, …) the controller held by a field answers to.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AnimatorNamesAttribute : Attribute
{
    public AnimatorNamesAttribute(Type names) => Names = names;

    /// <summary>A static class of string constants: parameter names, and event names (those starting with "On").</summary>
    public Type Names { get; }
}
