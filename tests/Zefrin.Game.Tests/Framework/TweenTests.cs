/*
 * Exercises the tween components by spawning each on a headless host, starting a change and
 * stepping simulated frames. The host owns time, so every test controls exactly how far a tween
 * has advanced before it reads the transform or colour. Each test builds its own host and shares
 * no state with the others. Completion is seen through the callback and interruption through the
 * callback staying silent, which is why most tests capture a local in a lambda.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class TweenTests
{
    [Fact]
    public void MoveTo_applies_about_thirty_updates_ending_exactly_on_the_target_with_the_callback_in_that_frame()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var move = new MoveTo();
        var go = FrameworkFixture.Spawn(host, "fish", move);
        var target = new Vector3(3, -2, 0);
        // Starts at -1, outside the accepted range, so a callback that never runs fails the range
        // check below.
        long doneFrame = -1;
        var positions = new List<Vector3>();
        go.AddComponent(new Recorder(() => positions.Add(go.Transform.Position)));
        // The assertion inside the callback proves that the target is already applied when the
        // callback runs, not one frame later.
        move.ChangePosition(target, 0.5f, () => { doneFrame = host.Time.FrameCount; Assert.Equal(target, go.Transform.Position); });
        host.StepSeconds(1);
        Assert.Equal(target, go.Transform.Position);
        Assert.InRange(doneFrame, 30, 32);
        // The index is zero-based, so 29 means the thirtieth recorded frame. IndexOf gives -1 if
        // the exact target was never reached, which also fails.
        Assert.InRange(positions.IndexOf(target), 29, 31);
        Assert.Equal(1f, move.lerp);
    }

    [Fact]
    public void Stop_leaves_the_object_between_its_ends_and_never_runs_the_callback()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var move = new MoveTo();
        var go = FrameworkFixture.Spawn(host, "fish", move);
        bool called = false;
        move.ChangePosition(new Vector3(10, 0, 0), 1f, () => called = true);
        host.StepSeconds(0.5);
        move.Stop();
        float x = go.Transform.Position.X;
        host.StepSeconds(1);
        Assert.False(called);
        // Half of a one-second move over 10 units should be near 5; the wide range only rules out
        // both ends.
        Assert.InRange(x, 1f, 9f);
        Assert.Equal(x, go.Transform.Position.X);
    }

    [Fact]
    public void Zero_interval_at_time_scale_zero_finishes_at_the_next_frame()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var scale = new LocalScaleTo();
        var go = FrameworkFixture.Spawn(host, "s", scale);
        // With time stopped the frame delta is zero and so is the interval. Progress taken as
        // elapsed over interval would be 0/0, hence the NaN check at the end.
        host.Time.TimeScale = 0;
        host.Step();
        bool done = false;
        scale.ChangeLocalScale(new Vector3(2, 2, 2), 0f, () => done = true);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.False(float.IsNaN(scale.lerp));
    }

    [Fact]
    public void Smooth_passes_half_as_half_and_a_quarter_as_0_15625()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost(frameSeconds: 0.25);
        var scale = new LocalScaleTo();
        var go = FrameworkFixture.Spawn(host, "s", scale);
        scale.ChangeLocalScale(Vector3.Zero, Vector3.One, 1f, EasingType.Smooth);
        host.Step();
        // Matches t²(3 − 2t): at t = 0.25 that is 0.0625 × 2.5 = 0.15625, and at t = 0.5 it is
        // 0.25 × 2 = 0.5.
        Assert.Equal(0.15625f, go.Transform.LocalScale.X, 6);
        host.Step();
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 6);
    }

    [Fact]
    public void RotateToZ_twice_ninety_turns_halfway()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var rot = new RotateToZ();
        var go = FrameworkFixture.Spawn(host, "r", rot);
        // The angle is a turn from the current rotation, not an absolute heading: the second 90
        // starts from 90 and ends at 180. It also shows that a tween can be restarted from its own
        // callback.
        rot.ChangeRotation(90, 0.1f, () => rot.ChangeRotation(90, 0.1f));
        host.StepSeconds(0.5);
        Assert.Equal(180f, go.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void RotateTo_takes_the_short_way()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost(frameSeconds: 0.5);
        var rot = new RotateTo();
        var go = FrameworkFixture.Spawn(host, "r", rot);
        // Raised above the 0.5 s frame so that a cap on delta time cannot shorten the step; two
        // frames then cover the one-second turn.
        host.Time.MaximumDeltaTime = 1f;
        go.Transform.Rotation = MathUtil.RotationZ(170);
        // −170° is 20° away through 180°; given as the negated quaternion it would go the long way round.
        var target = Quaternion.Negate(MathUtil.RotationZ(-170));
        rot.ChangeRotation(target, 1f);
        host.Step();
        // Halfway along the short arc is 170 + 10 = 180; the long way round would pass through 0
        // here.
        Assert.Equal(180f, go.Transform.EulerAngles.Z, 1);
        host.Step();
        Assert.Equal(190f, go.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void ImageColorTo_change_color_at_once_stops_a_running_fade()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var sprite = new SpriteRenderer { Color = Color.White };
        var fade = new ImageColorTo();
        FrameworkFixture.Spawn(host, "img", sprite, fade);
        bool called = false;
        fade.ChangeColor(Color.White, Color.Clear, 0.5f, () => called = true);
        host.StepSeconds(0.2);
        // Called 0.2 s into a 0.5 s fade. The second that follows would let a surviving fade
        // overwrite the red and run its callback.
        fade.ChangeColor(Color.Red);
        host.StepSeconds(1);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.False(called);
    }

    [Fact]
    public void Disabled_tween_pauses_and_resumes()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var move = new MoveTo();
        var go = FrameworkFixture.Spawn(host, "m", move);
        bool done = false;
        move.ChangePosition(new Vector3(1, 0, 0), 0.5f, () => done = true);
        host.StepSeconds(0.25);
        go.SetActive(false);
        float x = go.Transform.Position.X;
        // Longer than the 0.25 s still to go, so a tween that kept running while inactive would
        // have moved x.
        host.StepSeconds(1);
        Assert.Equal(x, go.Transform.Position.X);
        go.SetActive(true);
        host.StepSeconds(0.5);
        Assert.True(done);
    }

    [Fact]
    public void ChangePosition_with_callback_and_easing_runs_the_callback_at_the_end()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var move = new MoveTo();
        FrameworkFixture.Spawn(host, "m", move);
        int calls = 0;
        move.ChangePosition(Vector3.One, 0.2f, () => calls++, EasingType.Smooth);
        host.StepSeconds(1);
        // A counter rather than a flag, so a callback repeated in the frames after the end is
        // caught too.
        Assert.Equal(1, calls);
    }

    /// <summary>Records state in LateUpdate, after the tween's update of the frame.</summary>
    private sealed class Recorder(Action record) : Zefrin.Engine.Objects.Component
    {
        protected override void LateUpdate() => record();
    }
}
