/*
 * Checks how a shader name changes the Power value that reaches the draw commands, and which names
 * SpriteShaders accepts. The same shader and power go to a SpriteRenderer in the world and an
 * Image on a canvas, so both drawing paths have to agree.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.Hosting;

public class SpriteShaderTests
{
    [Theory]
    // No shader name draws as before: the wash-out goes to the backend as it is.
    [InlineData(null, 1f, 1f)]
    [InlineData(null, 0.5f, 0.5f)]
    [InlineData(SpriteShaders.WashOutName, 0.8f, 0.8f)]
    [InlineData(SpriteShaders.WashOutName, 0.2f, 0.2f)]
    // The plain shader has no wash-out: the picture draws as it is.
    [InlineData(SpriteShaders.DefaultName, 1f, 0.5f)]
    [InlineData(SpriteShaders.DefaultName, 0.2f, 0.5f)]
    // A name no backend offers selects nothing: as before.
    [InlineData("Sprites/Glow", 1f, 1f)]
    public void A_renderer_and_a_picture_draw_with_the_shader_they_name(string? shader, float power, float drawn)
    {
        var host = new HeadlessHost { BuildsDrawList = true };
        host.Scenes.Register("World", scene =>
        {
            scene.Add(new GameObject("Camera") { Components = { new Camera { OrthographicSize = 6 } } });
            scene.Add(new GameObject("Ball") { Components = { new SpriteRenderer { Sprite = new Sprite("Art/Sample/ball", 100, 100), Power = power, ShaderName = shader } } });
            var canvas = UITestScene.Canvas();
            canvas.Children.Add(UITestScene.Box("Star", new Vector2(375, 667), new Vector2(100, 100),
                new Image { Sprite = new Sprite("Art/Sample/star", 100, 100), Power = power, ShaderName = shader }));
            scene.Add(canvas);
        });
        host.Scenes.LoadSceneAsync("World");
        host.Step(3);
        // Single also fails if the sprite is drawn twice or not at all, so the path must stay
        // unique to one object in the scene.
        Assert.Equal(drawn, host.LastDraw.AllCommands.Single(c => c.Sprite?.Path == "Art/Sample/ball").Power);
        Assert.Equal(drawn, host.LastDraw.AllCommands.Single(c => c.Sprite?.Path == "Art/Sample/star").Power);
    }

    [Fact]
    public void The_two_shaders_are_known_by_their_exact_names()
    {
        // Pins the order of the list as well as its content.
        Assert.Equal(new[] { "Sprites/Default", "Sprites/WashOut" }, SpriteShaders.Names);
        Assert.All(SpriteShaders.Names, n => Assert.True(SpriteShaders.Exists(n)));
        // Matching is case-sensitive, and an empty or null name gives false instead of throwing.
        Assert.False(SpriteShaders.Exists("sprites/default"));
        Assert.False(SpriteShaders.Exists(""));
        Assert.False(SpriteShaders.Exists(null));
    }
}
