using System.Numerics;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Scenes;

namespace Zefrin.Game.Tests.Play;

/// <summary>The screen adaptation as the shipped scenes carry it: the drawing size of a slow machine, the safe area.</summary>
public class ScreenAdaptationSceneTests
{
    private sealed class WindowStandIn : IRenderResolution
    {
        public Vector2 Size { get; set; } = new(1000, 2000);
        public bool IsMeasurable { get; set; } = true;
        public List<(int W, int H)> Set { get; } = new();
        public void SetResolution(int width, int height) { Set.Add((width, height)); Size = new Vector2(width, height); }
    }

    [Fact]
    public void A_slow_main_scene_draws_smaller_when_left_and_a_later_run_starts_smaller_from_the_title()
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            var slow = new WindowStandIn();
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, resolution: slow, frameSeconds: 0.025))
            {
                run.UntilWaiting();
                var adjust = run.Host.FindFirst<ResolutionAdjustment>()!;
                Assert.Same(slow, adjust.resolution);
                run.Until(() => adjust.downResolution, "the measurement", 10);
                Assert.Empty(slow.Set); // nothing changes while the scene runs
                run.ThrowToResult();
                run.OpenResultDialog();
                run.TapOn(MainSceneRun.TakeButton(run.Dialog!));
                run.Until(() => run.ManagerOrNull != null && run.Manager != null && slow.Set.Count > 0, "the reloaded main scene", 10);
                Assert.Equal(new[] { (800, 1600) }, slow.Set);
                Assert.Equal(0.8f, run.Runtime.Storage.Load<float>(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag));
            }

            // the next start: fast frames; the title applies the stored rate once, on the way to the main scene
            var next = new WindowStandIn();
            using (var run = new MainSceneRun(folder: folder, startScene: GameScenes.Title, resolution: next))
            {
                run.Until(() => run.Host.Scenes.IsLoaded(nameof(GameScenes.Title)), "the title", 5);
                run.Host.StepSeconds(2);
                Assert.Empty(next.Set);
                run.TapScene();
                run.Until(() => run.ManagerOrNull != null, "the main scene", 10);
                run.UntilWaiting();
                run.Host.StepSeconds(4);
                Assert.Equal(new[] { (800, 1600) }, next.Set);
                Assert.False(run.Host.FindFirst<ResolutionAdjustment>()!.downResolution);
            }
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_window_in_the_background_measures_nothing_in_the_main_scene()
    {
        var behind = new WindowStandIn { IsMeasurable = false };
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, resolution: behind, frameSeconds: 0.025);
        run.UntilWaiting();
        run.Host.StepSeconds(6);
        Assert.False(run.Host.FindFirst<ResolutionAdjustment>()!.downResolution);
        run.Host.Shutdown();
        Assert.Empty(behind.Set);
    }
}
