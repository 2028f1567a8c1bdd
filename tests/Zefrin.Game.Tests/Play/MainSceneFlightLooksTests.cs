using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// How the fish looks in the shipped main scene while it flies: the poses of the fish and the daughter at each moment,
/// the daughter's figures, the camera's speed cue and the speed lines after each bounce, and what follows the fish
/// every frame (its nose, the camera, the shadow).
/// </summary>
public class MainSceneFlightLooksTests
{
    /// <summary>The parameters the flight sets on one animator, passed on to it as they come.</summary>
    private sealed class Recording : IAnimatorParameters
    {
        private readonly IAnimatorParameters inner;

        public Recording(IAnimatorParameters inner) => this.inner = inner;

        public List<string> Triggers { get; } = new();
        public List<(string Name, int Value)> Integers { get; } = new();
        public List<(string Name, bool Value)> Bools { get; } = new();

        public float Speed { get => inner.Speed; set => inner.Speed = value; }
        public void SetTrigger(string name) { Triggers.Add(name); inner.SetTrigger(name); }
        public void SetBool(string name, bool value) { Bools.Add((name, value)); inner.SetBool(name, value); }
        public void SetInteger(string name, int value) { Integers.Add((name, value)); inner.SetInteger(name, value); }
        public void SetFloat(string name, float value) => inner.SetFloat(name, value);
    }

    /// <summary>A run waiting on the boat, with the fish's and the daughter's animators recorded.</summary>
    private static (MainSceneRun run, Recording fish, Recording girl) Recorded(int[] levels)
    {
        var run = new MainSceneRun(levels: levels);
        run.UntilWaiting();
        var fish = new Recording(run.Fish.animator);
        var girl = new Recording(run.Fish.girlAnimator);
        run.Fish.animator = fish;
        run.Fish.girlAnimator = girl;
        return (run, fish, girl);
    }

    /// <summary>Puts a fresh obstacle from <paramref name="template"/> in the way of the fish coming down, its root
    /// <paramref name="below"/> the point the fish will reach.</summary>
    private static void PlaceInPath(MainSceneRun run, string template, float below)
    {
        var fish = run.Fish;
        run.Until(() => fish.velocity.Y < -2f && fish.Transform.Position.Y > -1f, "the fish coming down", 40);
        var go = run.Host.Templates.Build(template)!;
        var at = fish.Transform.Position + fish.velocity * (4f / 60f);
        run.Host.Place(go, run.Manager.worldManager!.WorldRoot);
        go.Transform.Position = new Vector3(at.X, at.Y - below, 0f);
    }

    /// <summary>The fish's and the daughter's pose cues a moment sets.</summary>
    private static (string[] Fish, string[] Girl) PoseOf(FlightMoment m)
    {
        string bounce = m.Falling ? FishAnimator.FallBounce : FishAnimator.Bounce;
        return m.Event switch
        {
            FlightEvent.Launch => (new[] { FishAnimator.Jump }, Array.Empty<string>()),
            FlightEvent.Fall => (new[] { FishAnimator.Fall }, new[] { RiderAnimator.Fall }),
            FlightEvent.SeaEntry or FlightEvent.SeaExit or FlightEvent.RideEnd => (new[] { FishAnimator.Bounce }, new[] { FishAnimator.Bounce }),
            FlightEvent.LandRebound or FlightEvent.ObstacleBounce => (new[] { bounce }, new[] { bounce }),
            FlightEvent.Smash when m.Smash == SmashKind.Deflect => (new[] { FishAnimator.Bounce }, Array.Empty<string>()),
            FlightEvent.Collide when m.Obstacle is { IsImmediateEndCollision: false } => (new[] { FishAnimator.Bounce }, Array.Empty<string>()),
            FlightEvent.RideStart => (new[] { FishAnimator.Hide }, Array.Empty<string>()),
            _ => (Array.Empty<string>(), Array.Empty<string>()),
        };
    }

    /// <summary>Where a moment puts a corner into the fish's trail (null: nowhere): at a contact the trail bends where
    /// the fish stands once the step's contacts are done, at a land bounce where it crossed the ground line, at once.</summary>
    private static Vector3? CornerOf(FlightMoment m) => m.Event switch
    {
        FlightEvent.ObstacleBounce => m.Position,
        FlightEvent.Collide when m.Obstacle is { IsImmediateEndCollision: false } => m.Position,
        FlightEvent.LandRebound => m.HitPoint,
        _ => null,
    };

    /// <summary>Which of the daughter's four figures show after a moment (null: the moment changes none).</summary>
    private static bool[]? FiguresAfter(FlightMoment m) => m.Event switch
    {
        FlightEvent.Launch => Enumerable.Range(0, 4).Select(i => i == (int)m.Angle).ToArray(),
        FlightEvent.FirstContact or FlightEvent.RideEnd => new[] { false, true, false, false },
        FlightEvent.RideStart => new[] { false, false, false, false },
        _ => null,
    };

    public static TheoryData<string, int[], string?, float, bool> Throws => new()
    {
        // the throw the game is checked by: sea bounces
        { "plain", new[] { 2, 1, 1, 1 }, null, 0f, false },
        // a tap after the first contact makes the fish fall onto the sea
        { "fall", new[] { 2, 1, 1, 1 }, null, 0f, true },
        // a long throw over land areas, smashing and bouncing on what it meets
        { "long", new[] { 10, 10, 10, 10 }, null, 0f, false },
        // a pelican in the way is ridden
        { "ride", new[] { 8, 1, 1, 1 }, "Obstacles/Pelican", 0.5f, false },
        // a whirl on the sea pulls the fish under and back up
        { "dive", new[] { 8, 1, 1, 1 }, "Obstacles/Vortex", ObstacleTemplates.SeaLine, false },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Every_moment_of_a_throw_sets_the_pose_the_figures_and_the_trail_corner_it_stands_for(string name, int[] levels, string? obstacle, float below, bool fall)
    {
        var (run, fishCues, girlCues) = Recorded(levels);
        using var _ = run;
        var fish = run.Fish;
        var trail = fish.GameObject.GetComponentInChildren<LimitTrailRenderer>(includeInactive: true)!;
        var wrong = new List<string>();
        var seen = new List<FlightMoment>();
        var contactCorners = new List<(FlightEvent Event, Vector3 Corner)>();
        int fishSeen = 0, girlSeen = 0;
        fish.Swept += () =>
        {
            foreach (var (e, corner) in contactCorners)
                if (trail.StoredPoints.LastOrDefault() != (run.Host.Time.DeltaTime * 0.5f, corner)) wrong.Add($"{e}: no trail corner at {corner} after the contacts");
            contactCorners.Clear();
        };
        fish.Moment += m =>
        {
            seen.Add(m);
            // The gauge's verdict ("JumpSuccess", "JumpFail") is the play flow's cue, set before the launch.
            var fishNew = fishCues.Triggers.Skip(fishSeen).Where(t => t is not (FishAnimator.JumpSuccess or FishAnimator.JumpFail)).ToArray();
            var girlNew = girlCues.Triggers.Skip(girlSeen).ToArray();
            fishSeen = fishCues.Triggers.Count;
            girlSeen = girlCues.Triggers.Count;
            var (wantFish, wantGirl) = PoseOf(m);
            if (!fishNew.SequenceEqual(wantFish) || !girlNew.SequenceEqual(wantGirl))
                wrong.Add($"{m.Event}: fish [{string.Join(",", fishNew)}], daughter [{string.Join(",", girlNew)}]");
            if (FiguresAfter(m) is { } figures)
            {
                var shown = fish.girlArray.Select(g => g!.ActiveSelf).ToArray();
                if (!shown.SequenceEqual(figures)) wrong.Add($"{m.Event}: figures [{string.Join(",", shown)}]");
            }
            if (CornerOf(m) is { } corner)
            {
                if (m.Event != FlightEvent.LandRebound) contactCorners.Add((m.Event, corner));
                else if (trail.StoredPoints.LastOrDefault() != (run.Host.Time.DeltaTime * 0.5f, corner)) wrong.Add($"{m.Event}: no trail corner at {corner}");
            }
            if (m.Event == FlightEvent.Launch)
            {
                if (!fish.girlObject!.ActiveSelf) wrong.Add("Launch: the daughter is not shown");
                if (fishCues.Integers.LastOrDefault() != (FishAnimator.JumpState, (int)m.Angle)) wrong.Add("Launch: no JumpState for the angle");
            }
            if (m.Event is FlightEvent.DiveStart or FlightEvent.DiveEnd)
            {
                var diving = (FishAnimator.IsDiving, m.Event == FlightEvent.DiveStart);
                if (fishCues.Bools.LastOrDefault() != diving || girlCues.Bools.LastOrDefault() != diving) wrong.Add($"{m.Event}: IsDiving not set");
            }
            if (m.Event is FlightEvent.RideStart or FlightEvent.RideEnd && fish.zefrinSprite!.Enabled != (m.Event == FlightEvent.RideEnd))
                wrong.Add($"{m.Event}: the fish's sprite");
        };

        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        if (obstacle != null || fall)
        {
            run.Until(() => seen.Any(m => m.Event == FlightEvent.FirstContact), "the first contact", 40);
            if (obstacle != null) PlaceInPath(run, obstacle, below);
            if (fall)
            {
                run.Until(() => fish.velocity.Y > 0f && fish.state == ZefrinState.Jumping && fish.Transform.Position.Y > fish.bounceHeight + 1f, "the fish rising", 20);
                run.TapScene();
            }
        }
        run.UntilState(GameState.Result, 90);

        Assert.Empty(wrong);
        Assert.Empty(contactCorners);
        var kinds = seen.Select(m => m.Event).ToHashSet();
        Assert.Contains(FlightEvent.FirstContact, kinds);
        Assert.Contains(seen, m => CornerOf(m) != null);
        if (fall) Assert.Contains(seen, m => m.Falling && m.Event != FlightEvent.Fall);
        if (name == "ride") Assert.Contains(FlightEvent.RideEnd, kinds);
        if (name == "dive") Assert.Contains(FlightEvent.DiveEnd, kinds);
    }

    [Fact]
    public void After_every_bounce_the_camera_hears_the_speed_and_the_speed_lines_keep_to_their_two_thresholds()
    {
        using var run = new MainSceneRun(levels: new[] { 10, 10, 10, 10 });
        run.UntilWaiting();
        var fish = run.Fish;
        var camera = run.Manager.cameraAnimator!;
        var lines = fish.highSpeedEffect!;
        Assert.True(camera.HasParameter(CameraAnimator.SpeedX));
        var wrong = new List<string>();
        bool on = false;
        int rebounds = 0, fast = 0;
        fish.Moment += m =>
        {
            bool rebound = m.Event is FlightEvent.SeaExit or FlightEvent.LandRebound or FlightEvent.ObstacleBounce
                || (m.Event is FlightEvent.DiveEnd or FlightEvent.RideEnd && m.Obstacle != null);
            if (rebound)
            {
                float vx = fish.velocity.X;
                rebounds++;
                on = on ? vx >= fish.highSpeedEndSpeed : vx >= fish.highSpeedBeginSpeed;
                if (on) fast++;
                if (camera.GetFloat(CameraAnimator.SpeedX) != vx) wrong.Add($"{m.Event}: SpeedX {camera.GetFloat(CameraAnimator.SpeedX)} for {vx}");
                if (lines.ActiveSelf != on) wrong.Add($"{m.Event} at {vx}: speed lines {(lines.ActiveSelf ? "on" : "off")}");
            }
            // under the sea and on a pelican the lines are put away
            if (m.Event is FlightEvent.DiveStart or FlightEvent.RideStart && lines.ActiveSelf) wrong.Add($"{m.Event}: speed lines on");
        };

        run.ThrowToResult(0.5f);

        Assert.Empty(wrong);
        Assert.True(rebounds >= 3, $"{rebounds} bounces");
        Assert.True(fast > 0 && fast < rebounds, $"fast after {fast} of {rebounds} bounces: the lines came on and went off again");
    }

    [Fact]
    public void Every_frame_of_a_flight_the_nose_the_camera_and_the_shadow_follow_the_fish()
    {
        using var run = new MainSceneRun(levels: new[] { 10, 10, 10, 10 });
        run.UntilWaiting();
        var fish = run.Fish;
        var camera = (CameraPivot)fish.cameraPivot!;
        var shadow = fish.shadowSprite!;
        bool contact = false;
        fish.Happened += (e, _) => contact |= e == FlightEvent.FirstContact;
        var wrong = new List<string>();
        int frames = 0, shaded = 0;

        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var last = fish.Transform.Position;
        run.Until(() =>
        {
            if (!fish.IsFlying) return fish.state == ZefrinState.End;
            var p = fish.Transform.Position;
            // the frame of the launch comes after the fish's step: it has not flown yet
            if (p == last) return false;
            last = p;
            frames++;
            var nose = MathUtil.RotationZ(ZefrinPose.NoseAngle(fish.velocity));
            if (Quaternion.Dot(nose, fish.Transform.LocalRotation) < 0.99999f) wrong.Add($"frame {frames}: nose");
            var want = contact ? new Vector3(p.X, 0f, p.Z) : p;
            if (Vector3.Distance(camera.Transform.Position, want) > 1e-3f) wrong.Add($"frame {frames}: camera at {camera.Transform.Position}, fish at {p}");
            if (shadow.GameObject.ActiveInHierarchy)
            {
                shaded++;
                if (MathF.Abs(shadow.Transform.Position.X - p.X) > 1e-3f) wrong.Add($"frame {frames}: shadow at x {shadow.Transform.Position.X}, fish at {p.X}");
                float u = MathUtil.InverseLerp(fish.shadowHeightMin, fish.shadowHeightMax, p.Y);
                float most = MathUtil.Lerp(fish.shadowAlphaMax, fish.shadowAlphaMin, u);
                if (shadow.Color.a > most + 1e-5f) wrong.Add($"frame {frames}: shadow alpha {shadow.Color.a} over {most} at height {p.Y}");
            }
            return false;
        }, "the end of the flight", 90);

        Assert.Empty(wrong);
        Assert.True(frames > 60, $"{frames} frames");
        Assert.True(shaded > 0, "the flight crossed a land area, where the shadow shows");
        Assert.False(shadow.GameObject.ActiveSelf, "the shadow is put away at the end");
    }
}
