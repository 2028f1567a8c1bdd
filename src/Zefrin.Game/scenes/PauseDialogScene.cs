using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The pause dialog's scene: a blue "paused" ribbon, an inset box with the music and effect volume sliders and the
/// vibration switch, and the restart and resume buttons.
/// </summary>
public static class PauseDialogScene
{
    /// <summary>The sliders run over 0..this value; the stored volume is the slider's fraction of it.</summary>
    public const float SliderMax = 100f;

    public static void Register(GameHost host) => host.Scenes.Register(nameof(GameScenes.PauseDialog), Build);

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var manager = new PauseDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "PauseDialog", new Vector2(680, 700));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(host, "Art/UI/Result/Ribbon_Blue", PauseDialogManager.TitleTextId));

        var box = At("Settings", new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(600, 320), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        panel.Children.Add(box);
        manager.sliderBGM = VolumeSlider(host, Row(host, box, "Music", "Art/UI/Icons/Icon_Music", PauseDialogManager.MusicTextId, -60));
        manager.sliderSE = VolumeSlider(host, Row(host, box, "SoundEffects", "Art/UI/Icons/Icon_Sound", PauseDialogManager.SoundEffectsTextId, -160));
        manager.vibrationToggle = Switch(host, Row(host, box, "Vibration", "Art/UI/Icons/Icon_Vibration", PauseDialogManager.VibrationTextId, -260, 320f));

        var (restart, _) = WordButton(host, "Restart", "Art/UI/Button_Secondary", PauseDialogManager.RestartTextId, new Vector2(0.5f, 0f),
            new Vector2(-150, 105), new Vector2(270, 120), manager.OnRestart, 36);
        panel.Children.Add(restart);
        var (resume, _) = WordButton(host, "Resume", "Art/UI/Button_Primary", PauseDialogManager.ResumeTextId, new Vector2(0.5f, 0f),
            new Vector2(150, 105), new Vector2(270, 120), manager.OnHide, 36);
        panel.Children.Add(resume);

        root.AddComponent(manager);
        scene.Add(root);
    }

    /// <summary>A row of the box: a round icon and the row's name; its control goes on the right.</summary>
    private static GameObject Row(GameHost host, GameObject box, string name, string icon, int wordId, float y, float nameWidth = 200f)
    {
        var row = At(name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 90));
        var disc = At("Icon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(68, 68), Picture(host, "Art/UI/Button_Round_Blue"));
        disc.Children.Add(At("Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(50, 50), Picture(host, icon)));
        row.Children.Add(disc);
        row.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(80 + nameWidth * 0.5f, 0), new Vector2(nameWidth, 70), WordLabel(wordId, 32, Navy, TextAnchor.MiddleLeft)));
        box.Children.Add(row);
        return row;
    }

    /// <summary>A volume slider over 0..<see cref="SliderMax"/> at the right of <paramref name="row"/>.</summary>
    private static Slider VolumeSlider(GameHost host, GameObject row)
    {
        var slider = new Slider { MinValue = 0f, MaxValue = SliderMax };
        var track = At("Slider", new Vector2(1f, 0.5f), new Vector2(-125, 0), new Vector2(220, 36),
            Picture(host, "Art/UI/Slider_Track", sliced: true, raycast: true), slider);
        slider.TargetGraphic = track.GetComponent<Image>();
        var fillArea = Stretch("FillArea");
        var fill = Stretch("Fill", Picture(host, "Art/UI/Slider_Fill", sliced: true));
        fillArea.Children.Add(fill);
        var handleArea = Stretch("HandleArea");
        var knob = At("Knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56, 56), Picture(host, "Art/UI/Slider_Knob", raycast: true));
        handleArea.Children.Add(knob);
        track.Children.Add(fillArea);
        track.Children.Add(handleArea);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knob.RectTransform;
        row.Children.Add(track);
        return slider;
    }

    /// <summary>The on/off switch at the right of <paramref name="row"/>: the "off" picture with the "on" picture shown while on.</summary>
    private static Toggle Switch(GameHost host, GameObject row)
    {
        var back = Picture(host, "Art/UI/Toggle_Off", raycast: true);
        var on = Picture(host, "Art/UI/Toggle_On");
        var toggle = new Toggle { TargetGraphic = back, Graphic = on };
        var go = At("Switch", new Vector2(1f, 0.5f), new Vector2(-66, 0), new Vector2(112, 64), back, toggle);
        go.Children.Add(Stretch("On", on));
        row.Children.Add(go);
        return toggle;
    }
}
