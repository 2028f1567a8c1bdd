/*
 * Starts the shipped title scene without a window at three screen sizes and follows its two wave
 * strips as they slide. At each of twelve samples the outer edges of a strip's tiles must reach
 * both sides of the camera's view. The screen size is set before the game starts, so the scene
 * comes up with it.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Scenes;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Scenes;

/// <summary>The title's sliding wave strips, in the shipped title scene, at the tallest and the widest windows.</summary>
public class TitleWaveTests
{
    [Theory]
    [InlineData(400, 700)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_wave_strips_cover_the_whole_view_while_they_slide(int width, int height)
    {
        string folder = MainSceneRun.NewFolder();
        var host = new HeadlessHost(7, services: new HostOptions { DataFolder = folder });
        host.Recorder.ScreenSize = new Vector2(width, height);
        try
        {
            new ZefrinGameEntry().Start(host, new LaunchSettings { DataFolder = folder, StartScene = "Title", Headless = true });
            Assert.True(host.RunUntil(() => host.Scenes.Loaded.Any(s => s.Name == "Title"), 120));
            var camera = host.FindAll<Camera>().Single(c => c.GameObject.ActiveInHierarchy);
            // Over a few seconds the strips slide through more than their periods.
            for (int sample = 0; sample < 12; sample++)
            {
                host.StepSeconds(0.37);
                // The orthographic size is half the view's height, so multiplying by the aspect
                // gives half its width: a size of 5 at 16:9 gives about 8.89 to each side of the
                // camera.
                float half = camera.OrthographicSize * camera.Aspect, middle = camera.Transform.Position.X;
                foreach (var name in new[] { "Waves Back", "Waves Front" })
                {
                    var tiles = host.FindAll<Transform>().Single(t => t.Name == name).GameObject.Children
                        .Select(g => g.GetComponent<SpriteRenderer>()!).ToList();
                    // A tile's edges lie around its pivot, not its position alone: one 10 wide
                    // with its pivot at 0.5, standing at 0, runs from -5 to 5.
                    float left = tiles.Min(r => r.Transform.Position.X - r.Sprite!.Size.X * r.Sprite.Pivot.X);
                    float right = tiles.Max(r => r.Transform.Position.X + r.Sprite!.Size.X * (1 - r.Sprite.Pivot.X));
                    Assert.True(left <= middle - half && right >= middle + half,
                        $"{width}x{height}: {name} spans {left:0.00}..{right:0.00}, the view {middle - half:0.00}..{middle + half:0.00}");
                }
            }
        }
        finally
        {
            host.Shutdown();
            MainSceneRun.DeleteFolder(folder);
        }
    }
}
