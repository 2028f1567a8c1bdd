/*
 * Connects the main screen's buttons to their dialogs and restores the screen when a dialog
 * closes. Settings and missions hold the game in the Dialog state until their close callback
 * returns it to Waiting. Pause leaves the state alone, because its dialog stops the clock instead,
 * and it can also lead to a reload of the main scene.
 */
using Zefrin.Game.Framework;
using Zefrin.Game.Online;

namespace Zefrin.Game.Play;

/// <summary>The main screen's menu buttons: settings, missions and pause (with its restart).</summary>
internal sealed class MainMenu
{
    private readonly GameManager game;

    public MainMenu(GameManager game) => this.game = game;

    /// <summary>The buttons open their dialogs.</summary>
    internal void Listen()
    {
        game.settingsButton?.OnClick.AddListener(OpenSettings);
        game.missionButton?.OnClick.AddListener(OpenMission);
        game.pauseButton?.OnClick.AddListener(OpenPause);
    }

    /// <summary>The menu key (a gamepad's Start) works the pause button while it is shown and no dialog is up.</summary>
    internal void PauseFromMenuKey()
    {
        // Press is called from a key here, so visibility, interactability and open dialogs are
        // checked first.
        if (game.pauseButton is { } b && b.GameObject.ActiveInHierarchy && b.IsInteractable() && !DialogManager.isShowing) b.Press();
    }

    internal void OpenSettings()
    {
        game.ChangeState(GameState.Dialog);
        game.headerAnimator?.SetBool(SlideAnimator.IsShow, false);
        SettingsDialogManager.ShowDialog(() =>
        {
            game.ChangeState(GameState.Waiting);
            game.headerAnimator?.SetBool(SlideAnimator.IsShow, true);
        });
    }

    internal void OpenMission()
    {
        game.ChangeState(GameState.Dialog);
        MissionDialogManager.ShowDialog(() => game.ChangeState(GameState.Waiting), game.CheckMission);
    }

    internal void OpenPause()
    {
        game.headerAnimator?.SetBool(SlideAnimator.IsShow, false);
        game.worldManager?.StopNewRecordRoutine();
        // The header slides back only through the second callback, after closing; a restart takes
        // the first and leaves it hidden.
        PauseDialogManager.ShowDialog(Restart, () => game.headerAnimator?.SetBool(SlideAnimator.IsShow, true),
            on => game.zefrin?.ChangeVibrationable(on));
    }

    private void Restart()
    {
        game.SetEventSystem(false);
        void Load()
        {
            // The pause dialog set the clock to 0 and a restart skips its resume ramp, so full
            // speed is restored here before loading.
            game.SceneHost.Time.TimeScale = 1f;
            DialogManager.ResetAll();
            game.Services().Sound.StopSELoop();
            game.Manager<TransitionManager>()?.LoadScene(GameScenes.Main);
        }
        // Without a transition effect manager the scene loads at once, with no fade.
        if (game.Manager<TransitionEffectManager>() is { } cover) cover.FadeOut(Load);
        else Load();
    }
}
