/*
 * Runs small framework components in a HeadlessHost and checks what a player would notice: fades,
 * delayed sounds, translated labels, pictures and fonts, cross fades and placed templates.
 * Components are set up first, then put into the host through FrameworkFixture.Spawn or the
 * persistent scene, and time moves only when a test steps the host. Assertions made without a step
 * in between therefore prove that something happens within the call itself. The curve test needs
 * no host.
 */
using Zefrin.Engine.Animation;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class SmallComponentTests
{
    /// <summary>
    /// A time scale of 0 stops scaled time, so the fade can progress only on unscaled time. Half a
    /// second in, alpha is near 0.5, and after 1.05 seconds the fade is over.
    /// </summary>
    [Fact]
    public void FadeManager_fade_in_takes_one_second_of_real_time_also_while_paused()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        // Automatic fading is switched off before spawning, so that the only fade and the only end
        // event come from the calls below.
        var fade = new FadeManager { isAutoFadeIn = false };
        FrameworkFixture.Spawn(host, "Fade", fade);
        host.Time.TimeScale = 0;
        int ends = 0;
        fade.onFadeInEnd.AddListener(() => ends++);
        fade.Show();
        fade.FadeIn();
        host.StepSeconds(0.5);
        Assert.InRange(fade.fadeAlpha, 0.4f, 0.6f);
        Assert.True(fade.IsFading);
        host.StepSeconds(0.55);
        Assert.False(fade.IsFading);
        Assert.Equal(0f, fade.fadeAlpha);
        Assert.Equal(1, ends);
        // A fully clear fade must drop out of the draw list, not be drawn with alpha 0.
        Assert.DoesNotContain(host.LastDraw.Passes, p => p.Source == "Fade");
    }

    /// <summary>
    /// The first drawn frame must already hold the cover, or the scene would flash before the fade
    /// begins. No call to Show or FadeIn is made here.
    /// </summary>
    [Fact]
    public void FadeManager_auto_fade_in_covers_at_once_then_clears()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var fade = new FadeManager();
        FrameworkFixture.Spawn(host, "Fade", fade);
        host.Step();
        Assert.Contains(host.LastDraw.Passes, p => p.Source == "Fade");
        host.StepSeconds(1);
        Assert.Equal(0f, fade.fadeAlpha);
    }

    /// <summary>
    /// The delay of 0.5 seconds lies between the checks at 0.4 and 0.6. Switching the object off
    /// and on starts the delay over, so another 0.6 seconds bring the second play.
    /// </summary>
    [Fact]
    public void PlaySE_plays_each_effect_after_its_delay_whenever_enabled()
    {
        var loader = new DictionaryClipLoader().Add(new AudioClip("Sounds/SE/se_up", new float[4410]));
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = loader }) { BuildsDrawList = true };
        var sound = new SoundManager();
        FrameworkFixture.Spawn(host, "Sound", sound);
        var player = new PlaySE { seInfoArray = new[] { new SEInfo { delay = 0.5f, filename = "se_up" } } };
        var go = FrameworkFixture.Spawn(host, "Player", player);
        host.StepSeconds(0.4);
        Assert.Empty(host.AudioRecorder!.PlayedPaths);
        host.StepSeconds(0.2);
        Assert.Single(host.AudioRecorder.PlayedPaths);
        go.SetActive(false);
        go.SetActive(true);
        host.StepSeconds(0.6);
        Assert.Equal(2, host.AudioRecorder.PlayedPaths.Count());
    }

    /// <summary>
    /// The picture array is ordered English, Simplified, Traditional, so zh_TW must pick the third
    /// entry. The localizers sit on the root but point straight at the label and image of the
    /// children, and one frame is enough for texts, pictures and fonts.
    /// </summary>
    [Fact]
    public void Localizers_fill_labels_swap_pictures_and_fonts()
    {
        var host = new HeadlessHost(services: new HostOptions { Platform = new HeadlessPlatform { Language = "zh_TW" } }) { BuildsDrawList = true };
        FrameworkFixture.Spawn(host, "Language", new LanguageManager());
        var label = new Text { Font = "Fonts/Scene" };
        var image = new Image();
        var pictures = new Sprite?[] { new("Art/en", 1, 1), new("Art/cn", 1, 1), new("Art/tw", 1, 1) };
        var root = new GameObject("Root", ui: true)
        {
            Components =
            {
                new TextLocalizer { localizeDataArray = new[] { new TextFontLocalizeData { textLocalizeDataArray = new[] { new TextLocalizeData { localizeTextId = 9013, textArray = new[] { label } } } } } },
                new ImageLocalizer { localizeDataArray = new[] { new ImageLocalizeData { image = image, localizeSpriteArray = pictures } } },
            },
            Children =
            {
                new GameObject("Label", ui: true) { Components = { label, new FontChanger() } },
                new GameObject("Picture", ui: true) { Components = { image } },
            },
        };
        host.Scenes.Persistent.Add(root);
        host.Step();
        Assert.Equal("關閉", label.Value);
        Assert.Equal("Art/tw", image.Sprite!.Path);
        Assert.Equal("Fonts/ZefrinSans-TC", label.Font);
    }

    /// <summary>
    /// TextWithFontChanger does in one component what Text and FontChanger do as a pair above. For
    /// ja_JP the font set by the scene must survive.
    /// </summary>
    [Fact]
    public void FontChanger_leaves_the_scene_font_in_japanese()
    {
        var host = new HeadlessHost(services: new HostOptions { Platform = new HeadlessPlatform { Language = "ja_JP" } }) { BuildsDrawList = true };
        FrameworkFixture.Spawn(host, "Language", new LanguageManager());
        var label = new TextWithFontChanger { Font = "Fonts/Scene" };
        host.Scenes.Persistent.Add(new GameObject("Label", ui: true) { Components = { label } });
        host.Step();
        Assert.Equal("Fonts/Scene", label.Font);
    }

    /// <summary>
    /// The maximum never goes below 0, so keys of -2 and -1 give 0, and an empty curve's minimum is
    /// float.MaxValue. Callers must allow for both. The smooth curve is 3t² - 2t³: at 0.25 that is
    /// 0.1875 - 0.03125 = 0.15625, and Smooth10 is one minus it.
    /// </summary>
    [Fact]
    public void Curve_extremes_count_keys_only_and_the_smooth_curves_match_their_formula()
    {
        Assert.Equal(0f, new AnimationCurve(new Keyframe(0, -2), new Keyframe(1, -1)).GetMax());
        Assert.Equal(float.MaxValue, new AnimationCurve().GetMin());
        Assert.Equal(-2f, new AnimationCurve(new Keyframe(0, -2), new Keyframe(1, 3)).GetMin());
        Assert.Equal(0.15625f, AnimationCurveExtensions.Smooth01.Evaluate(0.25f), 5);
        Assert.Equal(1f - 0.15625f, AnimationCurveExtensions.Smooth10.Evaluate(0.25f), 5);
    }
}

public class PictureChangeTests
{
    /// <summary>
    /// During the fade the renderer keeps the old sprite and TexLerp carries the mix. At the end
    /// the new sprite moves into the renderer and TexLerp returns to 0, ready for the next change.
    /// </summary>
    [Fact]
    public void CrossFade_rises_to_the_new_picture_and_on_an_inactive_object_changes_at_once()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var renderer = new SpriteRenderer { Sprite = new Sprite("Art/old", 10, 10) };
        var fade = new CustomFadeMaterial();
        var go = FrameworkFixture.Spawn(host, "Picture", renderer, fade);
        var next = new Sprite("Art/new", 10, 10);
        bool done = false;
        fade.Change(next, 0.5f, () => done = true);
        host.StepSeconds(0.25);
        Assert.InRange(fade.TexLerp, 0.1f, 0.9f);
        Assert.Equal("Art/old", renderer.Sprite!.Path);
        host.StepSeconds(0.5);
        Assert.True(done);
        Assert.Equal("Art/new", renderer.Sprite!.Path);
        Assert.Equal(0f, fade.TexLerp);

        go.SetActive(false);
        bool atOnce = false;
        // An inactive object gets no frames to fade in, so the one-second duration is ignored and
        // the callback runs inside Change. No step separates the call from the checks.
        fade.Change(new Sprite("Art/third", 10, 10), 1f, () => atOnce = true);
        Assert.True(atOnce);
        Assert.Equal("Art/third", renderer.Sprite!.Path);
    }

    /// <summary>
    /// Someone may be waiting for the callback, so a fade cut short must still finish. A counter is
    /// used instead of a flag because a second callback would be wrong too.
    /// </summary>
    [Fact]
    public void Disabling_during_a_cross_fade_reaches_its_end_at_once()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var renderer = new SpriteRenderer { Sprite = new Sprite("Art/old", 10, 10) };
        var fade = new CustomFadeMaterial();
        FrameworkFixture.Spawn(host, "Picture", renderer, fade);
        int done = 0;
        fade.Change(new Sprite("Art/new", 10, 10), 1f, () => done++);
        host.Step(3);
        fade.Enabled = false;
        Assert.Equal(1, done);
        Assert.Equal("Art/new", renderer.Sprite!.Path);
    }

    /// <summary>
    /// The template key is built from "AssetBundle/", the folder path and the asset name, giving
    /// "AssetBundle/Fish/Bubble". The object it makes is called "Bubble(Clone)", and the loader
    /// must rename it, parent it and hand it to the pack's callback.
    /// </summary>
    [Fact]
    public void AssetFolderLoader_places_templates_without_the_clone_suffix()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        host.Templates.Register("AssetBundle/Fish/Bubble", () => new GameObject("Bubble(Clone)"));
        var parent = new GameObject("Parent");
        host.Scenes.Persistent.Add(parent);
        var pack = new AssetFolderParentPack { parent = parent.Transform };
        GameObject? placed = null;
        pack.callback.AddListener(go => placed = go);
        var loader = new AssetFolderLoader
        {
            assetFolderInfos = new[]
            {
                new AssetFolderInfo
                {
                    assetFolderPath = "Fish",
                    loadPacks = Array.Empty<AssetFolderLoadPack>(),
                    templatePacks = new[] { new AssetFolderTemplatePack { assetName = "Bubble", parentPack = new[] { pack } } },
                },
            },
        };
        FrameworkFixture.Spawn(host, "Loader", loader);
        Assert.NotNull(placed);
        Assert.Equal("Bubble", placed!.Name);
        Assert.Same(parent.Transform, placed.Transform.Parent);
    }
}
