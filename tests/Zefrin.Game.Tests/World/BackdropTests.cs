/*
 * Checks the backdrop in three groups: how one layer wraps around the camera, how the pictures
 * change with the area, and how the sky follows the height. Layer tests put a single scroller on a
 * bare host, area tests use BackdropFixture, and sky tests mostly call UpdateHeight by hand with
 * chosen positions. Results come from positions, sprite paths, renderer Power and the last draw
 * list, which is filled by a host step, so a test steps before reading it.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class BackdropLayerTests
{
    /// <summary>
    /// The full width of a layer in these tests, 2 copies of 11.36 each, and so the distance of one
    /// jump.
    /// </summary>
    private const float Tile = 22.72f;

    /// <summary>
    /// Returns after one host step, so the layer has already drifted for one frame when a test
    /// starts.
    /// </summary>
    private static (HeadlessHost host, Transform camera, BackgroundScroller layer) Layer(float speed, float scale, float sizeX = 11.36f, int count = 2)
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var camera = new GameObject("Camera");
        var layer = new BackgroundScroller { cameraTransform = camera.Transform, speed = speed, scrollScale = scale, sizeX = sizeX, count = count };
        host.Place(camera, null);
        // The parent stays at the origin, which makes the layer's local X directly comparable with
        // the camera's world X.
        host.Place(new GameObject("Backdrop") { Children = { new GameObject("Layer") { Components = { layer } } } }, null);
        host.Step();
        return (host, camera.Transform, layer);
    }

    /// <summary>
    /// Over long flights in either direction, with the world shifted back by 500 whenever the camera passes 1000,
    /// the layer stays within one tile behind the camera and only ever jumps by whole tiles (its picture does
    /// not slide; single-precision steps leave a few hundredths of a unit over thousands of frames).
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1f, 30f)]     // follows the fish, drifting back slowly
    [InlineData(0.7f, 0.4f, 30f)]   // falls behind: jumps forward
    [InlineData(-0.7f, 0.4f, 30f)]  // drifting forward while falling behind
    [InlineData(0.7f, 1.3f, 30f)]   // outruns the camera with a positive drift: must jump back too
    [InlineData(0.35f, 0.6f, -25f)] // flying backwards
    [InlineData(-40f, 0f, 0f)]      // a still camera and a fast drift forward
    [InlineData(40f, 0f, 0f)]       // a still camera and a fast drift back
    public void LayerStaysOverTheCameraAndKeepsItsPhase(float speed, float scale, float cameraStep)
    {
        var (host, camera, layer) = Layer(speed, scale);
        // Follows where the layer would be if it never jumped, in double precision so that the
        // reference itself hardly gathers rounding error.
        double unwrapped = layer.LocalPositionX;
        float dt = (float)host.FrameSeconds;
        for (int frame = 0; frame < 3000; frame++)
        {
            camera.Position += new Vector3(cameraStep, 0f, 0f);
            layer.Scroll(cameraStep);
            unwrapped += scale * cameraStep;
            // With steps of 30 the camera reaches 1020 after 34 frames and goes back to 520.
            // Flying backwards the sign turns, so -1000 becomes -500.
            if (MathF.Abs(camera.Position.X) >= 1000f)
            {
                float d = 500f * MathF.Sign(camera.Position.X);
                camera.Position -= new Vector3(d, 0f, 0f);
                // Camera, layer and reference all move by the same d. If one were left out, the
                // shift would look like a slide of 500 units.
                layer.ResetPosition(d);
                unwrapped -= d;
            }
            // The step applies the drift: a positive speed moves the layer back by speed times the
            // frame time, which the next line repeats for the reference.
            host.Step();
            unwrapped -= dt * speed;

            float c = camera.Position.X, x = layer.LocalPositionX;
            // The layer's origin may lie anywhere from one tile behind the camera up to the camera
            // itself, with a thousandth of slack for rounding.
            Assert.InRange(x, c - Tile - 1e-3f, c + 1e-3f);
            Assert.Equal(x, layer.Transform.LocalPosition.X);
            // The difference from the reference has to be a whole number of tiles: 45.44 units is
            // exactly 2 and passes, 34.08 is 1.5 and fails. The tolerance of 0.005 tiles is about
            // 0.11 units.
            double tiles = (x - unwrapped) / Tile;
            Assert.True(Math.Abs(tiles - Math.Round(tiles)) < 5e-3, $"frame {frame}: the layer slid by {tiles} tiles");
        }
    }

    [Fact]
    public void Positive_drift_jumps_forward_by_one_tile_when_a_tile_behind()
    {
        // At 60 units a second the layer drifts back one unit per frame. The camera stands still,
        // so the drift alone makes it jump.
        var (host, _, layer) = Layer(speed: 60f, scale: 0f);
        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            xs.Add(layer.LocalPositionX);
        }
        var jumps = xs.Zip(xs.Skip(1), (a, b) => b - a).Where(d => d > 0f).ToList();
        Assert.NotEmpty(jumps);
        // The frame that jumps also drifts, so the visible change is 22.72 - 1 = 21.72. Sixty
        // frames are enough for two such jumps.
        Assert.All(jumps, j => Assert.Equal(Tile - 1f, j, 0.01f));
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(11.36f, 0)]
    [InlineData(-11.36f, 2)]
    [InlineData(float.NaN, 2)]
    public void A_tile_width_not_above_zero_is_refused(float sizeX, int count)
    {
        // The products are 0, 0, -22.72 and NaN. None of them is above zero, so the layer must not
        // try to wrap by that width.
        var (host, _, layer) = Layer(speed: 1f, scale: 1f, sizeX, count);
        Assert.False(layer.IsWrapping);
        // The refused width reads as 0, for NaN and the negative one as well.
        Assert.Equal(0f, layer.TotalSizeX);
        Assert.True(host.Log.Contains("is not above 0"));
        host.Step(120);
        // Only the wrapping is off; the drift goes on. One step in Layer plus 120 here make 121
        // frames of 1/60 second at speed 1, about -2.017.
        Assert.Equal(-121f / 60f, layer.LocalPositionX, 0.01f);
    }
}

public class BackdropAreaTests
{
    [Fact]
    public void Attach_wires_the_world_and_draws_every_layer_the_sky_and_the_sea()
    {
        var f = new BackdropFixture();
        Assert.Same(f.Background, f.World.backgroundManager);
        Assert.Same(f.Backdrop.Sky, f.World.sky);
        Assert.Equal(EffectTemplates.SeaEndJump, f.Fish.seaEndJumpEffectTemplate);
        Assert.Equal(3, f.Fish.seaBounceEffectDataArray.Length);
        // Each effect path has to be registered by now, since the fish and the world refer to
        // effects by path only.
        foreach (var path in EffectTemplates.Paths) Assert.True(f.Host.Templates.Exists(path), path);
        foreach (var folder in BackdropTemplates.Folders)
            for (char c = 'a'; c <= 'e'; c++) Assert.True(f.Host.Templates.Exists($"Backgrounds/{folder}/BackGround_{c}"), folder + c);

        // Draws a fresh frame for the checks below, which look at what is really drawn and not
        // just at which objects exist.
        f.Host.Step();
        var drawn = f.Host.LastDraw.AllCommands.Where(d => d.Sprite != null).Select(d => d.Sprite!.Path).ToList();
        for (char c = 'a'; c <= 'e'; c++)
            Assert.Contains($"Art/Backgrounds/Beach/BackGround_{c}", drawn);
        Assert.Contains("Art/Ground/Sea", drawn);
        Assert.Contains("Art/Sky/SkyBand_Low", drawn);
        foreach (var layer in f.Background.backgroundScrollerArray)
            Assert.Equal(6, BackdropFixture.LayerPictures(layer).Count());
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Registering_twice_on_one_host_keeps_one_set_of_templates()
    {
        var f = new BackdropFixture();
        // The fixture has already registered the templates, so the call below is the second one on
        // this host.
        int count = f.Host.Templates.Paths.Count();
        WorldBackdrop.RegisterTemplates(f.Host, f.World.Areas);
        Assert.Equal(count, f.Host.Templates.Paths.Count());
    }

    [Fact]
    public void An_area_change_fades_out_rebuilds_and_fades_back_in()
    {
        var f = new BackdropFixture();
        var bay = f.World.Areas[1];
        // Index 4 is the fifth layer, the one that draws the "e" pictures and takes its scrolling
        // from the E columns of the area.
        var layerE = f.Background.backgroundScrollerArray[4];
        // The first argument is the height. At 2 the change is faded, while the instant test below
        // uses 150.
        f.Background.ChangeArea(2f, bay, 0f);
        f.Host.StepSeconds(0.25);
        Assert.All(BackdropFixture.LayerPictures(layerE), p => Assert.Contains("/Beach/", p));
        // Power rests at 0.5. An average between 0.6 and 0.9 after a quarter of a second means the
        // wash is under way while the old pictures still show.
        float mid = Powers(f.Background.GameObject).Average();
        Assert.InRange(mid, 0.6f, 0.9f);
        Assert.InRange(Powers(f.Backdrop.SkyObject).Average(), 0.6f, 0.9f);

        // At 0.55 seconds in all, the pictures and the scrolling have been exchanged together; the
        // values below are the E columns that Areas fills in.
        f.Host.StepSeconds(0.3);
        Assert.All(BackdropFixture.LayerPictures(layerE), p => Assert.Contains("/Bay/", p));
        Assert.Equal(-0.7f, layerE.Speed);
        Assert.Equal(0.4f, layerE.ScrollScale);
        // By 1.15 seconds the wash is over and each renderer is back at its resting 0.5.
        f.Host.StepSeconds(0.6);
        Assert.All(Powers(f.Background.GameObject), p => Assert.Equal(0.5f, p, 0.001f));
        Assert.All(Powers(f.Backdrop.SkyObject), p => Assert.Equal(0.5f, p, 0.001f));
        Assert.Same(bay, f.Background.Area);
    }

    [Fact]
    public void A_change_that_overtakes_a_flash_washes_on_without_jumping_back_and_shows_the_last_area()
    {
        var f = new BackdropFixture(BackdropFixture.Areas(("Beach", false, 1e6f), ("Bay", false, 2e6f), ("Night", false, 3e6f)));
        f.Background.ChangeArea(0f, f.World.Areas[1], 0f);
        f.Host.StepSeconds(0.3);
        float before = Powers(f.Background.GameObject).Min();
        f.Background.ChangeArea(0f, f.World.Areas[2], 0f);
        // No frame runs between the two readings, so a lower value could only come from the second
        // change starting its fade over.
        Assert.True(Powers(f.Background.GameObject).Min() >= before - 1e-4f);
        f.Host.StepSeconds(2);
        // Bay was overtaken, so the layer has to end on Night, the area asked for last.
        Assert.All(BackdropFixture.LayerPictures(f.Background.backgroundScrollerArray[1]), p => Assert.Contains("/Night/", p));
        Assert.All(Powers(f.Background.GameObject), p => Assert.Equal(0.5f, p, 0.001f));
    }

    /// <summary>High up (or with no height) the swap is instant, and it stops a flash still running from an earlier change.</summary>
    [Theory]
    [InlineData(150f)]
    [InlineData(float.NaN)]
    public void An_instant_change_swaps_at_once_and_stops_a_running_fade(float height)
    {
        var f = new BackdropFixture(BackdropFixture.Areas(("Beach", false, 1e6f), ("Bay", false, 2e6f), ("Night", false, 3e6f)));
        var layerA = f.Background.backgroundScrollerArray[0];
        f.Background.ChangeArea(0f, f.World.Areas[1], 0f);
        f.Host.StepSeconds(0.2);
        f.Background.ChangeArea(height, f.World.Areas[2], 0f);
        // Checked without a step in between: an instant change may not wait for the next frame,
        // and Power is back at exactly 0.5.
        Assert.All(BackdropFixture.LayerPictures(layerA), p => Assert.Contains("/Night/", p));
        Assert.All(Powers(f.Background.GameObject), p => Assert.Equal(0.5f, p));

        // Long enough for the first fade to have finished. Had it been left running, it would now
        // have put Bay's pictures over Night's.
        f.Host.StepSeconds(1.5);
        Assert.All(BackdropFixture.LayerPictures(layerA), p => Assert.Contains("/Night/", p));
        Assert.All(Powers(f.Background.GameObject), p => Assert.Equal(0.5f, p));
        Assert.Null(f.Background.PendingArea);
        // The far sea's night sky came with its pictures.
        var low = f.Host.LastDraw.AllCommands.Single(d => d.Sprite?.Path == "Art/Sky/SkyBand_Low");
        Assert.Equal(SkyBands.TintFor("Night"), low.Color);
    }

    [Fact]
    public void The_flying_fish_changes_the_area_and_the_layers_follow_through_world_shifts()
    {
        // Beach ends at 40, so the launched fish leaves it early and the flight itself triggers
        // the change.
        var f = new BackdropFixture(BackdropFixture.Areas(("Beach", false, 40f), ("Storm", false, 1e6f)));
        f.Fish.Jump(AngleType.Just, 5, 5, BackdropFixture.Launch(60f, 20f), null, null);
        Assert.True(f.Host.RunUntil(() => f.World.AreaIndex == 1, 3000));
        // Leaves time for the whole fade, which the fade test above finds finished after 1.15
        // seconds.
        f.Host.StepSeconds(1.2);
        Assert.All(BackdropFixture.LayerPictures(f.Background.backgroundScrollerArray[2]), p => Assert.Contains("/Storm/", p));

        // Flown past a horizontal shift, every layer still covers the camera.
        var cam = f.Camera.Transform;
        // Allows up to 7200 frames, two minutes of flight, before the test gives up and reports
        // the distance reached.
        Assert.True(f.Host.RunUntil(() => f.World.FlyingDistance > 1020f, 60 * 120), $"flew {f.World.FlyingDistance}");
        f.Host.Step();
        // The distance flown keeps counting past 1020, while the fish's own X has been taken back
        // by 500. A position between 500 and 600 shows that one shift has happened.
        Assert.InRange(f.Fish.Transform.Position.X, 500f, 600f);
        foreach (var layer in f.Background.backgroundScrollerArray)
            Assert.InRange(layer.LocalPositionX, cam.Position.X - layer.TotalSizeX - 0.01f, cam.Position.X + 0.01f);
        // The trail came along with the shift: nothing of it is left 500 units behind.
        var fishAt = f.Fish.Transform.Position;
        // With fewer than two points the check below would say little about the trail.
        Assert.True(f.Backdrop.Trail.DrawnPoints.Count >= 2);
        Assert.All(f.Backdrop.Trail.DrawnPoints, q => Assert.True(Vector3.Distance(q, fishAt) < 20f, $"{q} vs {fishAt}"));
    }

    [Fact]
    public void A_vertical_world_shift_moves_the_sea_line_with_the_world()
    {
        var f = new BackdropFixture();
        float y0 = f.Background.Transform.Position.Y;
        // The sea line starts at the height where the fish bounces, so the two have to agree
        // before any shift.
        Assert.Equal(f.Fish.bounceHeight, y0);
        // A horizontal shift must leave the sea line's height alone; only the vertical part of a
        // shift moves it.
        f.Background.OnWorldShifted(new Vector3(-500f, 0f, 0f));
        Assert.Equal(y0, f.Background.Transform.Position.Y);
        f.Background.OnWorldShifted(new Vector3(0f, -500f, 0f));
        Assert.Equal(y0 - 500f, f.Background.Transform.Position.Y);
    }

    /// <summary>
    /// Collects Power from the whole subtree, hidden renderers included, so that a copy missed by a
    /// fade shows up in the checks.
    /// </summary>
    private static List<float> Powers(GameObject root)
    {
        var list = new List<SpriteRenderer>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list.Select(r => r.Power).ToList();
    }
}

public class SkyTests
{
    /// <summary>
    /// The two weights rise one after the other: high is half at 160 and full at 260, and only much
    /// further up does space begin, half at 725. A height below zero or NaN gives the view at sea
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(59f, 0f, 0f)]
    [InlineData(160f, 0.5f, 0f)]
    [InlineData(260f, 1f, 0f)]
    [InlineData(725f, 1f, 0.5f)]
    [InlineData(5000f, 1f, 1f)]
    [InlineData(-4f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Bands_blend_by_height(float height, float high, float space)
    {
        var bands = new SkyBands();
        var (h, s) = bands.Weights(height);
        Assert.Equal(high, h, 0.001f);
        Assert.Equal(space, s, 0.001f);
    }

    [Fact]
    public void The_drawn_bands_follow_the_height_and_cover_the_view()
    {
        var f = new BackdropFixture();
        // 725 is taken from the table above, where high is full and space is half, so the drawn
        // alphas can be compared with the same numbers.
        f.Backdrop.Sky.UpdateHeight(new Vector3(0f, 10f, 0f), 725f, Vector3.Zero, 20f);
        f.Host.Step();
        var bands = f.Host.LastDraw.AllCommands.Where(d => d.Sprite?.Path.StartsWith("Art/Sky/SkyBand", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(1f, bands.Single(b => b.Sprite!.Path.EndsWith("High", StringComparison.Ordinal)).Color.a, 0.001f);
        Assert.Equal(0.5f, bands.Single(b => b.Sprite!.Path.EndsWith("Space", StringComparison.Ordinal)).Color.a, 0.001f);
        var (_, view) = f.Camera.WorldRect;
        // Each drawn band must be at least as large as the camera's view in both directions, or
        // the edge of a band could show.
        Assert.All(bands, b => Assert.True(b.Size.X >= view.X && b.Size.Y >= view.Y));
    }

    /// <summary>Drives a sky through a climbing first jump and returns where its objects are.</summary>
    private static List<(string name, Vector3 p)> Climb(int seed, Sky? sky = null, HeadlessHost? host = null)
    {
        // A caller may pass its own host to examine it afterwards; otherwise each climb gets a new
        // one, so that climbs do not influence each other.
        host ??= new HeadlessHost(seed) { BuildsDrawList = true };
        if (sky == null)
        {
            WorldBackdrop.RegisterTemplates(host);
            var camera = new Camera();
            sky = new Sky { mainCamera = camera, skyInfoArray = WorldBackdrop.DefaultBands() };
            host.Place(new GameObject("Camera") { Components = { camera }, Children = { new GameObject("Sky") { Components = { sky } } } }, null);
            host.Step();
        }
        var pos = Vector3.Zero;
        float height = 0f;
        // This is the movement per call, not per second: 1500 calls climb to 1350 and travel 450
        // sideways, through several bands.
        var v = new Vector3(0.3f, 0.9f, 0f);
        for (int i = 0; i < 1500; i++)
        {
            pos += v;
            height += v.Y;
            // The sky is a child of the camera object, so moving the parent first makes the sky's
            // own position match the one passed to UpdateHeight.
            sky.Transform.Parent!.Position = pos;
            sky.UpdateHeight(pos, height, v, 20f);
        }
        // Name and world position are compared together, so a different object in the same place
        // counts as a difference.
        return sky.Objects.Select(o => (o.Object.Name, o.Object.Transform.Position)).ToList();
    }

    [Fact]
    public void Sky_objects_are_the_same_for_the_same_seed_and_do_not_touch_the_shared_generator()
    {
        var a = Climb(7);
        var b = Climb(7);
        var c = Climb(8);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        // A different seed has to change the result, or the equality above would also hold for a
        // fixed pattern.
        Assert.NotEqual(a, c);

        var host = new HeadlessHost(7) { BuildsDrawList = true };
        // Taken from a twin host with the same seed, because asking the tested host itself would
        // already advance its generator.
        uint before = new HeadlessHost(7).Random.Shared.NextUInt();
        Climb(7, host: host);
        Assert.Equal(before, host.Random.Shared.NextUInt());
    }

    [Fact]
    public void No_first_band_object_below_the_lowest_height_and_objects_go_once_behind()
    {
        var host = new HeadlessHost(3) { BuildsDrawList = true };
        WorldBackdrop.RegisterTemplates(host);
        var camera = new Camera();
        // One kind of object in one band that has no upper end, so in this test the height alone
        // decides whether anything appears.
        var always = new SkyObjectInfo { ratio = 1f, skyObjectTemplateArray = new[] { BackdropTemplates.SkyObjectPath("Cloud_1") } };
        var sky = new Sky { mainCamera = camera, skyInfoArray = new[] { new SkyInfo { endHeight = float.MaxValue, skyObjectInfoArray = new[] { always } } } };
        var cameraObject = new GameObject("Camera") { Components = { camera }, Children = { new GameObject("Sky") { Components = { sky } } } };
        host.Place(cameraObject, null);
        host.Step();

        // Flat along the sea at height 0: every spawn point is lower than 8 flown.
        var v = new Vector3(0.5f, 0f, 0f);
        for (int i = 0; i < 200; i++) sky.UpdateHeight(Vector3.Zero, 0f, v, 20f);
        Assert.Empty(sky.Objects);

        // High up they come, and each goes once 20 units behind the sky's origin.
        for (int i = 0; i < 400; i++) sky.UpdateHeight(new Vector3(0f, 40f, 0f), 40f, v, 20f);
        Assert.NotEmpty(sky.Objects);
        // The limit is measured in the sky's own space, so it holds wherever the camera has moved
        // the sky.
        Assert.All(sky.Objects, o => Assert.True(o.Object.Transform.LocalPosition.X >= -20f));
        Assert.All(sky.Objects, o => Assert.True(o.Object.Transform.LocalPosition.Y + 40f - 40f >= 8f - 0.001f));
        host.Step();
        int alive = cameraObject.Transform.Find("Sky")!.ChildCount;
        // An object dropped from the list has to leave the scene as well; otherwise the sky would
        // gather children that nobody moves or removes. The step comes first so that pending
        // removals are done.
        Assert.Equal(sky.Objects.Count, alive);
    }

    [Fact]
    public void The_band_follows_the_height_both_ways()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        // No camera and no objects to watch: the band index depends on the height alone.
        var sky = new Sky { skyInfoArray = WorldBackdrop.DefaultBands() };
        host.Place(new GameObject("Sky") { Components = { sky } }, null);
        host.Step();
        var still = Vector3.Zero;
        sky.UpdateHeight(still, 1000f, still, 20f);
        Assert.Equal(3, sky.Index);
        // Falling from 1000 to 100 goes from band 3 straight to band 1, so the index must be able
        // to pass over a band within a single call.
        sky.UpdateHeight(still, 100f, still, 20f);
        Assert.Equal(1, sky.Index);
        sky.UpdateHeight(still, 0f, still, 20f);
        Assert.Equal(0, sky.Index);
    }

    [Fact]
    public void Far_pictures_sink_with_the_height_during_the_first_jump_and_return_after_it()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var picture = new GameObject("Far") { Transform = { LocalPosition = new Vector3(0f, 25f, 0f) } };
        var sky = new Sky { backgroundInfoArray = new[] { new SkyBackgroundInfo { background = picture, scrollScale = 0.3f, offsetX = 1f } } };
        host.Place(new GameObject("Sky") { Components = { sky }, Children = { picture } }, null);
        host.Step();
        sky.UpdateHeight(new Vector3(40f, 100f, 0f), 100f, Vector3.UnitX, 20f);
        // X is 40 plus the offset of 1. Y is 100 plus the picture's own 25, less 0.3 times the
        // height of 100, which makes 95.
        Assert.Equal(new Vector3(41f, 100f + 25f - 30f, 0f), picture.Transform.Position);
        sky.UpdateHeight(new Vector3(50f, 0f, 0f), -4f, Vector3.UnitX, 20f);
        // With a height of -4 there is no sinking at all: Y is 0 + 25. Had the scale been applied
        // to it, the picture would have risen to 26.2.
        Assert.Equal(new Vector3(51f, 25f, 0f), picture.Transform.Position);
    }
}
