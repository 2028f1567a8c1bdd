using System.Numerics;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The arithmetic of the angle gauge's swing, apart from its pictures: the phase, the needle value, the launch
/// angle, the zone fills and the middle crossings that tick. The phase only grows; one back-and-forth is a phase of 2.
/// </summary>
public struct GaugeSwing
{
    /// <summary>Phase of the swing; 0 is the flat end, 0.5 the middle, 1 the steep end, 2 the flat end again.</summary>
    public float Gauge;

    /// <summary>Needle value −cos(π·phase) in −1..1: −1 flat end, 0 middle, +1 steep end.</summary>
    public readonly float Value => -MathF.Cos(MathF.PI * Gauge);

    /// <summary>Launch angle in degrees above the horizontal: 15 at the flat end, 75 at the steep end.</summary>
    public readonly float LaunchAngle => 45f + 30f * Value;

    public readonly AngleType AngleType => GameLogic.AngleToAngleType(Value);

    /// <summary>Unit launch direction (cos θ, sin θ, 0).</summary>
    public readonly Vector3 JumpVector
    {
        get
        {
            float rad = LaunchAngle * 0.017453292f;
            return new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
        }
    }

    /// <summary>The needle's rotation about the screen axis for a dial of <paramref name="startAngle"/> and sweep <paramref name="endAngle"/>.</summary>
    public readonly float NeedleRotation(float startAngle, float endAngle) =>
        startAngle + endAngle * 0.5f + MathF.Cos(MathF.PI * Gauge) * endAngle * 0.5f;

    /// <summary>
    /// Advances the phase by <paramref name="delta"/>; true when the needle passed the middle on the way
    /// (the fractional part crossed one half), however large the step.
    /// </summary>
    public bool Advance(float delta)
    {
        float old = Gauge;
        Gauge += delta;
        return CrossedMiddle(old, Gauge);
    }

    /// <summary>Sets the phase; true when the needle passed the middle since the previous phase.</summary>
    public bool MoveTo(float gauge)
    {
        float old = Gauge;
        Gauge = gauge;
        return CrossedMiddle(old, Gauge);
    }

    private static bool CrossedMiddle(float from, float to)
    {
        if (to <= from) return false;
        // Count the halves (k + 0.5) lying in (from, to]: more than one in a huge step still ticks once.
        return MathF.Floor(to - 0.5f) > MathF.Floor(from - 0.5f);
    }

    /// <summary>
    /// The fill amounts of the four zone images, each covering the dial from the flat end up to its zone's bound:
    /// lower, normal-bottom, just, normal-top. With the default 90° sweep: 0.25, 0.475, 0.525, 0.75.
    /// </summary>
    public static (float Lower, float NormalBottom, float Just, float NormalTop) ZoneFills(float endAngle)
    {
        float x = endAngle / 90f * 0.5f;
        return (x - x * GameLogic.NormalAngle, x - x * GameLogic.JustAngle, x + x * GameLogic.JustAngle, x + x * GameLogic.NormalAngle);
    }
}
