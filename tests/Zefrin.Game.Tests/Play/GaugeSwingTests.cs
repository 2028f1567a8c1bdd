/*
 * Checks the arithmetic of the launch gauge: how its phase becomes a value, an angle and a needle
 * position, when it ticks, and where the dial's zones end. Gauge is the phase and repeats after 2,
 * and Advance moves it and reports whether a middle was crossed.
 */
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class GaugeSwingTests
{
    /// <summary>
    /// The value is −cos(π × phase) and the angle 45 + 30 × value, so phase 0.4 gives 45 − 9.27 =
    /// 35.73 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 15f, AngleType.Lower)]
    [InlineData(0.5f, 0f, 45f, AngleType.Just)]
    [InlineData(1f, 1f, 75f, AngleType.Higher)]
    [InlineData(2f, -1f, 15f, AngleType.Lower)]
    [InlineData(0.4f, -0.309017f, 35.72949f, AngleType.Normal)]
    public void Phase_gives_value_angle_and_type(float phase, float value, float angle, AngleType type)
    {
        var s = new GaugeSwing { Gauge = phase };
        Assert.Equal(value, s.Value, 4);
        Assert.Equal(angle, s.LaunchAngle, 3);
        Assert.Equal(type, s.AngleType);
        Assert.Equal(1f, s.JumpVector.Length(), 5);
    }

    [Fact]
    public void Needle_stands_at_start_plus_sweep_on_the_flat_end_and_at_start_on_the_steep_end()
    {
        Assert.Equal(100f, new GaugeSwing { Gauge = 0 }.NeedleRotation(10, 90), 4);
        Assert.Equal(10f, new GaugeSwing { Gauge = 1 }.NeedleRotation(10, 90), 4);
    }

    [Fact]
    public void Ticks_once_per_middle_crossing_even_with_large_steps()
    {
        var s = new GaugeSwing();
        int ticks = 0;
        for (int i = 0; i < 120; i++) if (s.Advance(2f / 60f)) ticks++;  // two full back-and-forths at 2 phase/s
        Assert.Equal(4, ticks);
        var big = new GaugeSwing { Gauge = 0.4f };
        Assert.True(big.Advance(0.7f));   // 0.4 → 1.1 passes 0.5
        Assert.False(big.Advance(0.3f));  // 1.1 → 1.4 passes no half
        Assert.False(new GaugeSwing().Advance(0f));
    }

    /// <summary>
    /// A fill is (value + 1) / 2 at a limit of the angle types: −0.5 gives 0.25 and −0.05 gives
    /// 0.475.
    /// </summary>
    [Fact]
    public void Zone_fills_of_the_default_dial()
    {
        var (lower, bottom, just, top) = GaugeSwing.ZoneFills(90f);
        Assert.Equal(0.25f, lower, 5);
        Assert.Equal(0.475f, bottom, 5);
        Assert.Equal(0.525f, just, 5);
        Assert.Equal(0.75f, top, 5);
    }
}
