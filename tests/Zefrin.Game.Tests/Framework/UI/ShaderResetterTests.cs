/*
 * Tests a component that assigns named shaders to lists of sprite renderers and UI images, then
 * removes itself. Build prepares four drawable targets on a running host, and Spawn adds a
 * resetter to that host and steps one frame, in which all its work must happen. The tests then
 * inspect the targets' shader names, the resetter's own state and the host's log. The targets have
 * to exist first, because the resetter refers to them directly.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Framework.UI;

public class ShaderResetterTests
{
    private sealed record Targets(HeadlessHost Host, SpriteRenderer Boat, SpriteRenderer Sea, Image Badge, Image Panel);

    private static Targets Build()
    {
        var boat = new SpriteRenderer { Sprite = new Sprite("Art/Boat", 100, 100), Power = 1f };
        var sea = new SpriteRenderer { Sprite = new Sprite("Art/Sea", 100, 100) };
        var badge = new Image { Sprite = new Sprite("Art/UI/Badge", 50, 50), Power = 1f };
        var panel = new Image { Sprite = new Sprite("Art/UI/Panel", 50, 50) };
        var host = UITestHost.Run(UITestScene.Box("Badge", new Vector2(100, 100), new Vector2(50, 50), badge),
            UITestScene.Box("Panel", new Vector2(300, 100), new Vector2(50, 50), panel));
        FrameworkFixture.Spawn(host, "Boat", boat);
        FrameworkFixture.Spawn(host, "Sea", sea);
        // Lets the targets go through a frame before any resetter is added, so later shader
        // changes come from the resetter alone.
        host.Step();
        return new Targets(host, boat, sea, badge, panel);
    }

    private static ShaderResetter Spawn(HeadlessHost host, bool reseted, params ShaderResetter.ResetTarget[] targets)
    {
        // Targets and flag are set before the object is spawned, because the component acts on
        // them as it comes to life. The single step is also enough for its removal to be complete.
        var resetter = new ShaderResetter { resetTargets = targets, reseted = reseted };
        FrameworkFixture.Spawn(host, "Resetter", resetter);
        host.Step();
        return resetter;
    }

    [Fact]
    public void Creation_puts_each_shader_on_its_renderers_and_pictures_then_the_resetter_goes()
    {
        var t = Build();
        // The second target's renderer list holds a null after Sea. The entry must be skipped, and
        // the panel in the same target must still get its shader.
        var resetter = Spawn(t.Host, reseted: false,
            new ShaderResetter.ResetTarget { shaderName = SpriteShaders.DefaultName, renderers = new[] { t.Boat }, images = new[] { t.Badge } },
            new ShaderResetter.ResetTarget { shaderName = SpriteShaders.WashOutName, renderers = new[] { t.Sea, null }, images = new[] { t.Panel } });
        Assert.Equal(SpriteShaders.DefaultName, t.Boat.ShaderName);
        Assert.Equal(SpriteShaders.DefaultName, t.Badge.ShaderName);
        Assert.Equal(SpriteShaders.WashOutName, t.Sea.ShaderName);
        Assert.Equal(SpriteShaders.WashOutName, t.Panel.ShaderName);
        // The flag is raised by the run itself, having been passed in as false.
        Assert.True(resetter.reseted);
        Assert.True(resetter.IsDestroyed);
        Assert.False(resetter.GameObject.IsDestroyed); // only the component goes, its object stays
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.EndsWith(" not exists shader.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_shader_is_reported_and_changes_nothing_while_the_known_ones_are_still_set()
    {
        var t = Build();
        // The unknown name comes first on purpose: Sea in the second target gets its shader only
        // if the resetter carries on after the failure. That second target also leaves its image
        // list unset, which must be accepted.
        Spawn(t.Host, reseted: false,
            new ShaderResetter.ResetTarget { shaderName = "Sprites/Glow", renderers = new[] { t.Boat }, images = new[] { t.Badge } },
            new ShaderResetter.ResetTarget { shaderName = SpriteShaders.DefaultName, renderers = new[] { t.Sea } });
        // A null name means no shader was assigned, so the failed target left the boat and badge
        // as Build made them.
        Assert.Null(t.Boat.ShaderName);
        Assert.Null(t.Badge.ShaderName);
        Assert.Equal(SpriteShaders.DefaultName, t.Sea.ShaderName);
        // Exactly one warning although the target lists both a renderer and an image: the name is
        // reported once per target, not per item.
        Assert.Single(t.Host.Log.Lines, l => l is { Level: Zefrin.Engine.Core.LogLevel.Warning, Text: "Sprites/Glow not exists shader." });
    }

    [Fact]
    public void A_resetter_that_already_ran_does_nothing_and_still_goes()
    {
        var t = Build();
        // With the flag already set the targets are not processed at all. The unknown name is
        // included to show this, since looking it up would log a warning.
        var resetter = Spawn(t.Host, reseted: true,
            new ShaderResetter.ResetTarget { shaderName = SpriteShaders.DefaultName, renderers = new[] { t.Boat }, images = new[] { t.Badge } },
            new ShaderResetter.ResetTarget { shaderName = "Sprites/Glow", renderers = new[] { t.Sea } });
        Assert.Null(t.Boat.ShaderName);
        Assert.Null(t.Badge.ShaderName);
        Assert.True(resetter.IsDestroyed);
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.EndsWith(" not exists shader.", StringComparison.Ordinal));
    }
}
