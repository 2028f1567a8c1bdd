/*
 * Builds the pause dialog as a tree of UI objects whenever the host builds the scene that Register
 * enters under the PauseDialog name. Build takes the root, panel and animator from the shared
 * dialog frame, fills the panel from the top down, and hands each control to a new
 * PauseDialogManager. Row lays out the icon and name of one setting and returns the row, so that
 * the caller can hang a slider or switch on it. The manager joins the root last, with its fields
 * already set, and both buttons call back into that same instance.
 */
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
    public const float SliderMax = DialogWidgets.SliderMax;

    /// <summary>
    /// Anchors a slider to the middle of its row's right edge, so x offsets are negative to stay
    /// inside the row.
    /// </summary>
    private static readonly Vector2 RightSlider = new(1f, 0.5f);
    private static readonly Vector2 SliderSize = new(220, 36);

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.PauseDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new PauseDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "PauseDialog", new Vector2(680, 700));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Blue", PauseDialogManager.TitleTextId));

        // The three 90-high rows sit at -60, -160 and -260 in this 320-high box, leaving 10
        // between rows and 15 at top and bottom.
        var box = At("Settings", new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(600, 320), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        panel.Children.Add(box);
        // In the 560-wide row the slider covers 325 to 545, clear of the name, which ends at 280.
        manager.sliderBGM = VolumeSlider(host, Row(services, box, "Music", "Art/UI/Icons/Icon_Music", PauseDialogManager.MusicTextId, -60), RightSlider, new Vector2(-125, 0), SliderSize);
        manager.sliderSE = VolumeSlider(host, Row(services, box, "SoundEffects", "Art/UI/Icons/Icon_Sound", PauseDialogManager.SoundEffectsTextId, -160), RightSlider, new Vector2(-125, 0), SliderSize);
        manager.vibrationToggle = Switch(host, Row(services, box, "Vibration", "Art/UI/Icons/Icon_Vibration", PauseDialogManager.VibrationTextId, -260, 320f), "Switch", 66f);

        var (restart, _) = WordButton(services, "Restart", "Art/UI/Button_Secondary", PauseDialogManager.RestartTextId, new Vector2(0.5f, 0f),
            new Vector2(-150, 105), new Vector2(270, 120), manager.OnRestart, 36);
        panel.Children.Add(restart);
        var (resume, _) = WordButton(services, "Resume", "Art/UI/Button_Primary", PauseDialogManager.ResumeTextId, new Vector2(0.5f, 0f),
            new Vector2(150, 105), new Vector2(270, 120), manager.OnHide, 36);
        panel.Children.Add(resume);

        root.AddComponent(manager);
        scene.Add(root);
    }

    /// <summary>A row of the box: a round icon and the row's name; its control goes on the right.</summary>
    private static GameObject Row(GameServices services, GameObject box, string name, string icon, int wordId, float y, float nameWidth = 200f)
    {
        var host = services.Host;
        var row = At(name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 90));
        var disc = At("Icon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(68, 68), Picture(host, "Art/UI/Button_Round_Blue"));
        disc.Children.Add(At("Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(50, 50), Picture(host, icon)));
        row.Children.Add(disc);
        // Half the width is added to the centre so the left edge stays at 80 whatever the width:
        // 200 gives a centre of 180, 320 gives 240.
        row.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(80 + nameWidth * 0.5f, 0), new Vector2(nameWidth, 70), WordLabel(services, wordId, 32, Palette.Navy, TextAnchor.MiddleLeft)));
        box.Children.Add(row);
        return row;
    }
}
