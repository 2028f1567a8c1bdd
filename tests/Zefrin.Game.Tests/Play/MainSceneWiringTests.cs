/*
 * Plays flights in the main scene and checks what the player would see: objects switched on and
 * off, animator states, label texts and places on the screen. A typical test waits for Waiting,
 * casts, stops the gauge and then waits on a state, a distance or a FlightEvent collected from the
 * fish. PlaceInPath puts a chosen obstacle before the falling fish, so rides, dives and treasure
 * do not hang on what the world spawns. Several tests use the condition passed to Until as a probe
 * that samples or asserts as the flight goes on, and then check that the probe saw something. The
 * layout tests compare screen rectangles.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;
using static Zefrin.Game.Tests.Play.ScreenRects;

namespace Zefrin.Game.Tests.Play;

/// <summary>What the main scene shows of a flight, as it ships: the record flag and moment, the result's badge, the
/// area bars, the bonus pop-up, the camera's cues, and the fish and the daughter through rides and dives.</summary>
public class MainSceneWiringTests
{
    private static Animator CameraAnimator(MainSceneRun run) => run.Manager.cameraAnimator!;

    private static string CameraState(MainSceneRun run) => CameraAnimator(run).GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Inactive children are searched too, so a badge can be fetched before it shows. The first
    /// match by name wins, and a missing name throws.
    /// </summary>
    private static GameObject Child(GameObject root, string name)
    {
        var found = new List<Transform>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found.First(t => t.Name == name).GameObject;
    }

    private static List<string> Warnings(MainSceneRun run) => run.Host.Log.Lines.Where(e => e.Level == Engine.Core.LogLevel.Warning).Select(e => e.Text).ToList();

    [Fact]
    public void Passing_the_best_distance_raises_the_flag_moment_and_the_result_shows_new()
    {
        // A best of 40 is near enough for a level 2 rod to pass, and above zero, so there is a
        // record to beat.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.maxFlyingDistance = 40f);
        run.UntilWaiting();
        var world = run.Manager.worldManager!;
        var flag = world.maxFlyDistanceFlag!;
        Assert.False(flag.ActiveSelf);
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        run.Until(() => run.Fish.state != ZefrinState.Waiting, "the launch", 3);
        Assert.True(flag.ActiveInHierarchy, "the flag stands on the sea at the best distance");
        float flagX = flag.Transform.Position.X;
        // The flag has to start ahead of the fish, or passing it later would prove nothing.
        Assert.True(flagX > run.Fish.Transform.Position.X);

        run.Until(() => world.IsNewRecord, "the fish to pass the flag", 30);
        // One more frame runs after the record is noticed, and then the banner, flash, burst and
        // slowed time must all hold together.
        run.Host.Step();
        Assert.True(run.Fish.Transform.Position.X >= flagX);
        Assert.True(world.newRecordObject!.ActiveInHierarchy, "the banner");
        Assert.True(world.flashEffectObject!.ActiveInHierarchy, "the flash");
        Assert.True(world.newRecordEffect!.ActiveInHierarchy, "the burst at the fish");
        Assert.True(run.Host.Time.TimeScale < 0.1f, "the game freezes");
        // the banner leaves once the game is back to speed
        run.Host.StepSeconds(2.5);
        Assert.Contains(run.Host.AudioRecorder!.PlayedPaths, p => p.EndsWith(WorldManager.NewRecordSound, StringComparison.Ordinal));
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.False(world.newRecordObject.ActiveSelf);

        run.UntilState(GameState.Result, 90);
        var dialog = run.OpenResultDialog();
        // The badge is looked up first and waited for afterwards, as it may show only some time
        // after the dialog opens.
        var badge = Child(dialog.GameObject, "NewBadge");
        run.Until(() => badge.ActiveInHierarchy, "the NEW badge", 6);
    }

    [Fact]
    public void A_flight_short_of_a_far_best_shows_no_flag_and_no_badge()
    {
        // The best is far out of reach, so the whole flight stays short of it and the flag must
        // stay hidden to the end.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.maxFlyingDistance = 1_000_000f);
        run.UntilWaiting();
        var world = run.Manager.worldManager!;
        run.ThrowToResult(0.5f);
        Assert.False(world.maxFlyDistanceFlag!.ActiveSelf);
        Assert.False(world.IsNewRecord);
        var dialog = run.OpenResultDialog();
        // An absence can only be judged after a wait, so the dialog gets five seconds in which the
        // badge could have come up.
        run.Host.StepSeconds(5);
        Assert.False(Child(dialog.GameObject, "NewBadge").ActiveInHierarchy);
    }

    /// <summary>Each bar reaches the end of its area on the way to the target; the walk stops at the target's area.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(600f)]
    [InlineData(4000f)]
    public void The_flight_display_shows_one_bar_per_area_up_to_the_target(float best)
    {
        // The stored best is varied because the target distance may depend on it; the bars are
        // then checked against whatever target the display reports.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.maxFlyingDistance = best);
        run.UntilWaiting();
        var info = run.Manager.flyInfo!;
        var areas = run.Manager.worldManager!.Areas;
        Assert.Equal(areas.Count, info.areaTransformArray.Length);
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        run.Until(() => info.GameObject.ActiveInHierarchy, "the flight display", 5);
        // The bars' parent gives the full width that stands for the target distance.
        float w = ((RectTransform)info.areaTransformArray[0].Parent!).Size.X;
        Assert.True(w > 0f);
        float target = info.TargetFlyingDistance;
        // The first area that ends at or beyond the target is the last one drawn. For example,
        // with ends at 500, 1000 and 2000 and a target of 800, bar 0 takes 62.5% of the width, bar
        // 1 takes all of it and bar 2 has no width.
        int last = Enumerable.Range(0, areas.Count).First(i => areas[i].endDistance >= target);
        for (int i = 0; i < areas.Count; i++)
        {
            float width = info.areaTransformArray[i].Size.X;
            if (i < last) Assert.Equal(w * areas[i].endDistance / target, width, 1);
            else if (i == last) Assert.Equal(w, width, 1);
            else Assert.Equal(0f, width, 1);
        }
        // The best gauge is checked only when there is a best to show.
        if (best > 0f) Assert.True(info.bestFlyingDistanceGauge!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bonus_in_flight_pops_up_under_the_points_and_counts_in()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var points = run.Points;
        Assert.False(points.bonusAnimator!.ActiveSelf);
        // The run is still in Waiting, so no flight adds points and the difference below is the
        // bonus alone.
        int before = points.OwnPoint;
        // the fish hands its bonuses to the scene's services, as a treasure box does
        run.Fish.flightServices.AddBonusPoint(120);
        Assert.True(points.bonusAnimator.ActiveInHierarchy);
        Assert.Contains("120", points.bonusText!.Value);
        // No frame has run since the call, so the bonus must count at once and not when the pop-up
        // leaves.
        Assert.Equal(before + 120, points.OwnPoint);
        run.Host.StepSeconds(2);
        // The pop-up has to put itself away within two seconds.
        Assert.False(points.bonusAnimator.ActiveSelf);
    }

    [Fact]
    public void A_long_first_jump_pulls_the_camera_back_towards_its_top_and_zooms_in_just_before_the_sea()
    {
        // Rod level 30 gives a jump long enough for the camera to pull back and zoom in before the
        // first contact.
        using var run = new MainSceneRun(levels: new[] { 30, 1, 1, 1 });
        run.UntilWaiting();
        // The zoom belongs to CameraPivot, so the fish's camera reference is narrowed to that
        // type, and another type stops the test here.
        var zoom = run.Manager.zefrin!.cameraPivot is CameraPivot p ? p.zoom! : throw new InvalidOperationException();
        var camera = run.Host.FindFirst<Engine.Rendering.Camera>()!;
        var seen = new HashSet<string>();
        // Starting values from which the samples can only move one way: the zoom downwards from 1,
        // the view size upwards from 0.
        float minZoom = 1f, maxSize = 0f;
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        // The event sets a flag that the condition returns last, so the state, zoom and size are
        // still sampled in the round that ends the wait. Short cues would be missed by looking
        // only once at the end.
        bool contact = false;
        run.Fish.Happened += (e, _) => contact |= e == FlightEvent.FirstContact;
        run.Until(() =>
        {
            seen.Add(CameraState(run));
            minZoom = Math.Min(minZoom, zoom.scale);
            maxSize = Math.Max(maxSize, camera.OrthographicSize);
            return contact;
        }, "the first contact", 40);
        // Names are matched by their beginning, so a state that starts with ToLimit counts
        // whatever follows.
        Assert.Contains(seen, s => s.StartsWith("ToLimit", StringComparison.Ordinal));
        Assert.Contains("JustBeforeBounce", seen);
        Assert.True(minZoom < 0.9f, $"the zoom punch (least {minZoom})");
        Assert.True(maxSize > 7.5f, $"the wide view at the top ({maxSize})");
    }

    /// <summary>Puts a fresh obstacle from <paramref name="template"/> in the fish's way as it comes down (its root
    /// <paramref name="below"/> the point the fish will reach).</summary>
    private static GameObject PlaceInPath(MainSceneRun run, string template, float below = 0.5f)
    {
        var fish = run.Fish;
        // The fish must be falling faster than 2 and still be above -1, so that there is room to
        // set the obstacle before it reaches the sea.
        run.Until(() => fish.velocity.Y < -2f && fish.Transform.Position.Y > -1f, "the fish coming down", 40);
        var go = run.Host.Templates.Build(template)!;
        var world = run.Manager.worldManager!;
        // Looks four frames ahead at 60 frames a second, in a straight line. At a velocity of (12,
        // -3) that is 0.8 forward and 0.2 down, and with below at 0.5 the root lands 0.7 under the
        // fish's present height.
        var at = fish.Transform.Position + fish.velocity * (4f / 60f);
        // The obstacle is hung under the world root first and positioned afterwards, so that
        // joining the parent cannot shift it from the chosen spot.
        run.Host.Place(go, world.WorldRoot);
        go.Transform.Position = new Vector3(at.X, at.Y - below, 0f);
        return go;
    }

    [Fact]
    public void After_a_pelican_ride_the_fish_flies_on_in_its_flying_pose_and_nothing_is_missing()
    {
        using var run = new MainSceneRun(levels: new[] { 8, 1, 1, 1 });
        run.UntilWaiting();
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var events = new List<FlightEvent>();
        run.Fish.Happened += (e, _) => events.Add(e);
        // The obstacle goes in only after the first contact, so the descent that PlaceInPath waits
        // for is a later one.
        run.Until(() => events.Contains(FlightEvent.FirstContact), "the first contact", 40);
        PlaceInPath(run, "Obstacles/Pelican");
        run.Until(() => events.Contains(FlightEvent.RideStart), "the ride", 5);
        // The fish holds its animator behind an adapter; the real one is needed to read the
        // state's name.
        var fishAnimator = ((AnimatorAdapter)run.Fish.animator).Animator;
        run.Until(() => events.Contains(FlightEvent.RideEnd), "the end of the ride", 30);
        run.Host.StepSeconds(1);
        // The flight may be over within that second, and then the end pose is right, so the pose
        // is checked only while the fish is still flying.
        if (run.Fish.state != ZefrinState.End)
            Assert.DoesNotContain(fishAnimator.GetCurrentStateInfo(0).Name, new[] { "Ride", "End" });
        // This is checked in both cases: a warning about a missing animator parameter fails the
        // test even when the pose looks right.
        Assert.DoesNotContain(Warnings(run), w => w.Contains("has no parameter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dive_takes_the_camera_and_the_daughter_under_and_back_up()
    {
        using var run = new MainSceneRun(levels: new[] { 8, 1, 1, 1 });
        run.UntilWaiting();
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var events = new List<FlightEvent>();
        run.Fish.Happened += (e, _) => events.Add(e);
        run.Until(() => events.Contains(FlightEvent.FirstContact), "the first contact", 40);
        // a whirl on the sea pulls the fish under; its root stands a sea's depth below where it shows
        PlaceInPath(run, "Obstacles/Vortex", ObstacleTemplates.SeaLine);
        run.Until(() => events.Contains(FlightEvent.DiveStart), "the dive", 5);
        var girl = run.Fish.girlObject!;
        // The camera and the daughter get a fifth of a second to change over before they are
        // looked at.
        run.Host.StepSeconds(0.2);
        Assert.Equal("Dive", CameraState(run));
        // She is hidden by scale and not by switching her off, so the scale is what has to be
        // read: near 0 under water, 1 again after the surfacing.
        Assert.True(girl.Transform.LocalScale.X < 0.01f, "the daughter is under water with the fish");
        run.Until(() => events.Contains(FlightEvent.DiveEnd), "the surfacing", 20);
        run.Host.StepSeconds(0.6);
        Assert.Equal(1f, girl.Transform.LocalScale.X, 2);
        Assert.DoesNotContain(Warnings(run), w => w.Contains("has no parameter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_on_the_real_share_button_shows_no_ripple()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult(0.5f);
        var touch = run.Host.FindFirst<TouchEffectManager>()!;
        // A ripple is counted as an active child of the touch effect manager; inactive children
        // are there but do not show.
        int Ripples() => Enumerable.Range(0, touch.Transform.ChildCount).Count(i => touch.Transform.GetChild(i).GameObject.ActiveSelf);
        var share = run.Manager.shareButton!;
        Assert.True(share.GameObject.ActiveInHierarchy, "the share button shows at the result");
        // The count is compared before and after, not with zero, since a ripple from an earlier
        // tap may still be showing.
        int before = Ripples();
        // the press switches the button off at once (the picture is taken without it), and still no ripple shows
        run.TapOn(share);
        Assert.False(share.GameObject.ActiveSelf);
        Assert.Equal(before, Ripples());
    }

    [Fact]
    public void A_tap_on_the_sea_shows_a_ripple()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var touch = run.Host.FindFirst<TouchEffectManager>()!;
        run.TapScene();
        // The counterpart of the share button test: a tap on the open sea does switch a ripple on,
        // so the count used there can change.
        Assert.Contains(Enumerable.Range(0, touch.Transform.ChildCount), i => touch.Transform.GetChild(i).GameObject.ActiveSelf);
    }

    // ---- where things stand on the screen ----

    private static Engine.Rendering.Camera GameCamera(MainSceneRun run) => run.Host.FindFirst<CameraPivot>()!.targetCamera!;

    /// <summary>
    /// Searches the whole scene by name and insists on a single match, so a second sky sun fails
    /// here before its place is measured.
    /// </summary>
    private static Engine.Rendering.SpriteRenderer SkySun(MainSceneRun run)
    {
        var suns = run.Host.FindAll<Transform>().Where(t => t.Name == WorldBackdrop.SkyBodyName).ToList();
        Assert.Single(suns);
        return suns[0].GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!;
    }

    [Fact]
    public void One_sun_keeps_its_place_in_the_sky_while_the_sea_races_past_and_the_labels_stay_off_it()
    {
        using var run = new MainSceneRun(levels: new[] { 8, 1, 1, 1 });
        run.UntilWaiting();
        var camera = GameCamera(run);
        var sun = SkySun(run);
        Assert.True(sun.Enabled && sun.Sprite != null);
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var combo = run.Manager.zefrin!.comboText as ComboText;
        var world = run.Manager.worldManager!;
        run.Until(() => world.FlyingDistance > 40f, "the flight under way", 20);
        // a combo as the fish counts one, so the label shows over the sky
        combo!.UpdateCombo(3);
        // The condition below doubles as a probe: each time it is asked, it records the sun's
        // place and checks the label against it.
        var positions = new List<Vector2>();
        bool comboSeen = false;
        run.Until(() =>
        {
            var rect = ScreenRect(camera, sun, 0.5f);
            // X and Y hold one corner and Z and W the opposite one, so a rectangle of (100, 200,
            // 180, 280) has its centre at (140, 240).
            positions.Add(new Vector2((rect.X + rect.Z) / 2, (rect.Y + rect.W) / 2));
            if (combo != null && combo.GameObject.ActiveInHierarchy)
            {
                comboSeen = true;
                // Checked while the label is showing, because the sun drifts and a single look
                // could miss an overlap.
                Assert.False(Overlap(ScreenRect(combo.text!), rect), $"the combo label {ScreenRect(combo.text!)} sits on the sun {rect}");
            }
            // A flight that ends short of 300 units ends the wait as well, instead of running into
            // the time limit.
            return world.FlyingDistance > 300f || run.State == GameState.Result;
        }, "300 units flown", 60);
        // the sky's sun drifts with the camera's framing at most, never across the screen as the sea does
        float spread = positions.Max(p => p.X) - positions.Min(p => p.X);
        Assert.True(spread < 200f, $"the sun moved {spread} px across the screen");
        // If the label had never shown, the overlap check would have passed without being run
        // once.
        Assert.True(comboSeen, "no combo");
    }

    [Fact]
    public void The_area_pictures_carry_no_sun_of_their_own()
    {
        // The scene is built only to learn where the content lies; no throw is played.
        using var run = new MainSceneRun();
        string root = Path.Combine(run.Host.Resources.ContentRoot!, "Art", "Backgrounds");
        foreach (var file in Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories))
        {
            // The picture is searched as plain text. A circle in one of the three fills with the
            // dark outline fails at a radius of 40 or more, so 52 is reported as a sun while 12
            // passes as a flower or a lamp.
            string text = File.ReadAllText(file);
            // a sun or moon disc: a big outlined circle in the sun's or the moon's colours
            var discs = System.Text.RegularExpressions.Regex.Matches(text, "<circle[^>]*r=\"(\\d+(\\.\\d+)?)\"[^>]*fill=\"#(FFD23F|FFB14A|FFF6C8)\"[^>]*stroke=\"#1B2A4A\"");
            // (small discs in these colours are flowers and lamps)
            Assert.False(discs.Any(d => float.Parse(d.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 40f),
                $"{Path.GetRelativePath(root, file)} paints a sun or moon");
        }
    }

    [Fact]
    public void At_the_end_of_a_flight_tap_to_continue_stands_off_the_fish_and_the_best_distance_fits_the_screen()
    {
        // A best with four digits and a decimal makes a long label, which puts the width of the
        // screen to the test.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.maxFlyingDistance = 1234.5f);
        run.UntilWaiting();
        var info = run.Manager.flyInfo!;
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        run.Until(() => info.GameObject.ActiveInHierarchy, "the flight display", 5);
        var screen = run.Host.ScreenSize;
        var best = ScreenRect(info.bestFlyingDistanceText!);
        // X is the left edge and Z the right edge, both in screen pixels; the height is not
        // checked.
        Assert.True(best.X >= 0 && best.Z <= screen.X, $"the best distance {best} runs off the {screen.X} px screen");

        run.UntilState(GameState.Result, 90);
        // The end label is given a second and a half to appear before its place is measured.
        run.Host.StepSeconds(1.5);
        var camera = GameCamera(run);
        var label = run.Manager.guidAnimator!.GameObject.Transform.Find("EndLabel")!.GameObject.GetComponent<Text>()!;
        Assert.True(label.GameObject.ActiveInHierarchy);
        // The fish rests on the sea, on land or at a landmark, with an object for each; the active
        // one holds the picture the player sees. If none is active, First throws.
        var rest = new[] { run.Fish.resultSeaTransform, run.Fish.resultLandTransform, run.Fish.resultLandmarkTransform }
            .First(go => go != null && go.ActiveInHierarchy)!;
        var fishSprite = rest.Transform.Find("Fish")!.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        // The label's rectangle needs no camera, while the fish stands in the world and has to be
        // projected through the game camera before the two can be compared.
        Assert.False(Overlap(ScreenRect(label), ScreenRect(camera, fishSprite)), $"tap to continue {ScreenRect(label)} covers the fish {ScreenRect(camera, fishSprite)}");
    }

    [Fact]
    public void A_catch_held_too_long_gets_away_with_a_word_that_says_so()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var notice = run.Manager.jumpFailedText!;
        Assert.False(notice.ActiveSelf);
        run.CastToGauge();
        // The gauge is left swinging on purpose. The wait lasts the hold time plus two seconds, so
        // the limit follows HoldSeconds when that changes.
        run.UntilState(GameState.JumpFailed, Game.Scenes.MainAnimations.HoldSeconds + 2);
        Assert.True(notice.ActiveInHierarchy);
        var word = notice.GetComponentInChildren<Text>()!;
        // The expected text is looked up by its id in the run's own word list, so rewording it
        // does not break the test. The next line keeps two empty texts from counting as a match.
        Assert.Equal(GameServices.Of(run.Host).Play.Word(PlayWords.GotAwayId), word.Value);
        Assert.False(string.IsNullOrWhiteSpace(word.Value));
        run.Host.StepSeconds(2.5);
        // The notice has to leave by itself, with no tap.
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void While_the_fish_is_under_the_sea_the_daughter_is_under_with_it_and_on_its_back_in_the_air()
    {
        using var run = new MainSceneRun(levels: new[] { 5, 1, 1, 1 });
        run.UntilWaiting();
        run.CastToGauge();
        // A stop at 0.2 gives the Lower angle. The flight has to enter the sea at least once,
        // which is checked at the end.
        run.StopGaugeAt(0.2f);
        var girl = run.Fish.girlObject!;
        int underFrames = 0, checkedUnder = 0, checkedAir = 0;
        run.Until(() =>
        {
            // Counts swimming frames in a row and starts over when the fish leaves that state. A
            // swim of six frames is checked on the fourth, fifth and sixth, so the first three
            // leave her time to duck.
            if (run.Fish.state == ZefrinState.Swimming) underFrames++;
            else underFrames = 0;
            // a few frames into the sea she has ducked under with the fish
            if (underFrames >= 4)
            {
                checkedUnder++;
                Assert.True(girl.Transform.LocalScale.X < 0.01f, $"the daughter stands on the water (scale {girl.Transform.LocalScale.X})");
            }
            else if (run.Fish.state == ZefrinState.Jumping && run.Fish.Transform.Position.Y > -1f)
            {
                // Only jumps above -1 are checked, so the moments around the surface, when her
                // scale is still changing, count for neither side.
                checkedAir++;
                Assert.True(girl.Transform.LocalScale.X > 0.5f, "the daughter is gone in the air");
            }
            return run.State == GameState.Result;
        }, "the end of the flight", 90);
        // Without these two counts a flight that never dived, or never rose high enough, would
        // pass with nothing checked.
        Assert.True(checkedUnder > 0, "the flight never went under the sea");
        Assert.True(checkedAir > 0);
    }

    [Fact]
    public void A_treasure_box_in_the_way_pays_its_bonus_with_the_pop_up()
    {
        using var run = new MainSceneRun(levels: new[] { 8, 1, 1, 1 });
        run.UntilWaiting();
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var events = new List<FlightEvent>();
        run.Fish.Happened += (e, _) => events.Add(e);
        run.Until(() => events.Contains(FlightEvent.FirstContact), "the first contact", 40);
        var points = run.Points;
        // Taken before the box is set, so that its bonus falls into the comparison below.
        int before = points.OwnPoint;
        // the box's root stands a sea's depth below its lid
        PlaceInPath(run, "Obstacles/TreasureBox", ObstacleTemplates.SeaLine + 0.55f);
        run.Until(() => points.bonusAnimator!.ActiveSelf, "the bonus pop-up", 3);
        Assert.True(points.OwnPoint > before);
        Assert.False(string.IsNullOrWhiteSpace(points.bonusText!.Value));
        // Ten frames let the pop-up move into place before its rectangle is measured.
        run.Host.Step(10);
        // it stands clear of the distance and its bar
        var info = run.Manager.flyInfo!;
        // The pop-up is measured once and compared with both the distance label and the bar while
        // nothing moves in between.
        var popup = ScreenRect(points.bonusText);
        Assert.False(Overlap(popup, ScreenRect(info.flyingDistanceText!)), "the pop-up covers the distance");
        Assert.False(Overlap(popup, ScreenRect(info.Transform.Find("Bar")!.GameObject.GetComponent<Image>()!)), "the pop-up covers the bar");
    }

    [Fact]
    public void The_fishing_line_leaves_the_rod_at_its_tip()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var line = run.Host.FindFirst<FishingLine>()!;
        Assert.True(line.line!.Enabled, "the line hangs from the rod while waiting");
        // Exactly one RodArm may exist; with two, it would be unclear which rod the line belongs
        // to.
        var rod = run.Host.FindAll<Transform>().Single(t => t.Name == "RodArm");
        // The sprite's pivot and size turn the tip's place in the picture into an offset from the
        // rod's origin. With a pivot of (0, 0.5) and a size of (3.4, 0.8), the tip at (3.34, 0.60)
        // would lie at (3.34, 0.20).
        var picture = rod.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!;
        // the rod picture's tip, (334, 60) pixels from its lower-left corner (content/Art/README.md)
        var tip = new Vector2(3.34f, 0.60f) - picture.Pivot * picture.Size;
        // The line's first point is brought into the rod's own space, so the rod's place and angle
        // in the scene do not matter.
        var start = rod.InverseTransformPoint(line.line.GetPosition(0));
        // The tip's 334 pixels are 3.34 units, so the 0.05 allowed here is about five pixels of
        // the picture.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), tip) < 0.05f, $"the line starts at {start}, the tip is at {tip}");
    }
}
