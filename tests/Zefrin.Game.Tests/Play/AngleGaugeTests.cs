/*
 * Drives the angle gauge inside a headless host whose frame length the caller picks, so needle
 * movement depends on stepped frames and not on real time. Make wires the gauge to plain images, a
 * needle object and a list that collects the names of played sounds, then hands these back. A test
 * either writes the phase straight into the gauge and reads the angle from it, or starts a swing
 * and steps the host before looking.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class AngleGaugeTests
{
    /// <summary>
    /// A longer frame lets a test move the needle past several positions in one step. The sound
    /// list is filled by the gauge itself, because playSE is the list's own Add.
    /// </summary>
    private static (HeadlessHost host, AngleGauge gauge, List<string> sounds, Image just) Make(double frame = 1.0 / 60.0)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var sounds = new List<string>();
        var just = new Image { Type = ImageType.Filled };
        var lower = new Image { Type = ImageType.Filled };
        var needle = new GameObject("Needle", ui: true);
        var gauge = new AngleGauge { playSE = sounds.Add, gaugeJust = just, gaugeLower = lower, pivot = needle.RectTransform };
        host.Place(new GameObject("Gauge", ui: true)
        {
            Components = { gauge },
            Children = { needle, new GameObject("Just", ui: true) { Components = { just } }, new GameObject("Lower", ui: true) { Components = { lower } } },
        }, null);
        // One frame runs before the gauge is handed out, so the tests start from an object the
        // host has already stepped.
        host.Step();
        return (host, gauge, sounds, just);
    }

    /// <summary>
    /// The phase works as a triangle wave of period 2: from 0 to 1 the launch angle climbs from 15
    /// to 75 degrees while the needle turns from 90 to 0. Phase 2 gives the same result as phase 0,
    /// and 0.5 lies halfway at 45 for both.
    /// </summary>
    [Theory]
    [InlineData(0f, AngleType.Lower, 15f, 90f)]
    [InlineData(0.5f, AngleType.Just, 45f, 45f)]
    [InlineData(1f, AngleType.Higher, 75f, 0f)]
    [InlineData(2f, AngleType.Lower, 15f, 90f)]
    public void The_phase_gives_the_stop_and_the_direction(float phase, AngleType type, float degrees, float needle)
    {
        var (_, gauge, _, _) = Make();
        gauge.gauge = phase;
        Assert.Equal(type, gauge.GetAngleType());
        Assert.Equal(degrees, gauge.GetLaunchAngle(), 3);
        var v = gauge.GetJumpVector();
        Assert.Equal(MathF.Cos(degrees * MathF.PI / 180f), v.X, 4);
        Assert.Equal(MathF.Sin(degrees * MathF.PI / 180f), v.Y, 4);
        Assert.Equal(needle, gauge.NeedleRotation, 3);
    }

    [Fact]
    public void The_needle_swings_ticks_at_each_middle_and_stops_where_it_is()
    {
        var (host, gauge, sounds, just) = Make();
        gauge.BeginMove();
        Assert.Equal(0.475f + 0.05f, just.FillAmount, 3);
        // One second moves the phase from 0 to 2, which passes the middle at 0.5 and again at 1.5.
        host.StepSeconds(1.0);
        // Two phases per second: two middle crossings.
        Assert.Equal(2, sounds.Count(s => s == AngleGauge.TickSound));
        gauge.StopMove();
        var type = gauge.GetAngleType();
        var v = gauge.GetJumpVector();
        host.Step(30);
        Assert.Equal(type, gauge.GetAngleType());
        Assert.Equal(v, gauge.GetJumpVector());
    }

    [Fact]
    public void A_large_step_still_ticks_and_a_frozen_clock_holds_the_needle()
    {
        var (host, gauge, sounds, _) = Make(frame: 0.3);
        gauge.BeginMove();
        // A 0.3 second frame moves the phase by 0.6, from 0 to beyond 0.5, so the tick must come
        // from crossing the middle and not from landing on it.
        host.Step();
        Assert.Single(sounds);
        host.Time.TimeScale = 0f;
        // This frame passes before the position is read, so the comparison covers only frames that
        // ran entirely under the zero time scale.
        host.Step();
        float at = gauge.gauge;
        host.Step(10);
        Assert.Equal(at, gauge.gauge);
    }

    [Fact]
    public void The_tutorial_swing_ends_at_its_phase_and_freezes_the_game()
    {
        var (host, gauge, _, _) = Make();
        bool frozen = false;
        gauge.BeginTutorialMove(2.5f, () => frozen = true);
        Assert.True(host.RunUntil(() => frozen, 600));
        host.Step();
        Assert.Equal(0f, host.Time.CurrentTimeScale);
        // The end phase of 2.5 is a full period plus 0.5, the middle of the zone. The range allows
        // the swing to stop a little short of it but not beyond.
        Assert.InRange(gauge.gauge, 2.2f, 2.5f);
    }

    [Fact]
    public void A_just_flash_turns_the_zone_white_briefly()
    {
        var (host, gauge, _, just) = Make();
        just.Color = new Engine.Core.Color(1f, 0.5f, 0f);
        gauge.Flash();
        Assert.Equal(Engine.Core.Color.White, just.Color);
        host.StepSeconds(0.2);
        Assert.Equal(new Engine.Core.Color(1f, 0.5f, 0f), just.Color);
    }
}
