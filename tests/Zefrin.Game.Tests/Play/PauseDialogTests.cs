/*
 * Takes a real main scene into a flight, pauses it with the pause button and checks what the
 * dialog does to the clock, the flight, the sound and the stored settings. Each test owns a
 * MainSceneRun and gets its open dialog from PauseInFlight, which leaves the flight in the Jumping
 * state with the game clock at zero. From there the test steps the host, which goes on running
 * frames while game time stands still. Closing takes several frames, so tests wait for the dialog
 * scene to unload before they read the static dialog flags or the stored values.
 */
using Zefrin.Engine.Input;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;

namespace Zefrin.Game.Tests.Play;

/// <summary>The pause dialog opened from the pause button of a flight in the real main scene.</summary>
public class PauseDialogTests
{
    /// <summary>
    /// Null while no pause dialog exists, so it serves both to wait for the dialog and to check
    /// that none has come back.
    /// </summary>
    private static PauseDialogManager? Dialog(MainSceneRun run) => run.Host.FindFirst<PauseDialogManager>();

    /// <summary>
    /// Asks for the scene, not the dialog object: the scene is still loaded for a while after the
    /// press that closes the dialog, and tests wait on this before checking the end state.
    /// </summary>
    private static bool Loaded(MainSceneRun run) => run.Host.Scenes.IsLoaded(nameof(GameScenes.PauseDialog));

    /// <summary>A flight under way with the pause button in view, then the tap on it.</summary>
    private static PauseDialogManager PauseInFlight(MainSceneRun run) => PauseInFlight(run, out _);

    /// <param name="button">Where the pause button was tapped, in screen pixels.</param>
    /// <param name="twice">A second tap on the button in the next frame, while the dialog is on its way.</param>
    private static PauseDialogManager PauseInFlight(MainSceneRun run, out System.Numerics.Vector2 button, bool twice = false)
    {
        // The order matters: the cast starts from the Waiting state, the gauge exists only after
        // the cast, and the flight starts when the gauge is stopped.
        run.UntilWaiting();
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var pause = run.Manager.pauseButton!;
        run.Until(() => pause.GameObject.ActiveSelf, "the pause button", 3);
        run.Host.StepSeconds(2); // the header with the button slides back in after the launch label
        // A flight that had already ended would make every later check about freezing meaningless,
        // so it fails here.
        Assert.Equal(GameState.Jumping, run.State);
        // Taken before the dialog opens, so a test can later tap the same pixels with the dialog
        // on top.
        button = MainSceneRun.ScreenCentre(pause);
        run.TapOn(pause);
        // Sent before the wait for the dialog, so this tap falls in the gap where one is requested
        // but not yet there.
        if (twice) run.TapOn(pause);
        run.Until(() => Dialog(run) != null, "the pause dialog", 2);
        run.Host.StepSeconds(0.5);
        return Dialog(run)!;
    }

    private static Button ButtonNamed(PauseDialogManager dialog, string name)
    {
        // Inactive buttons are searched too, and Single throws when the name is missing or used
        // twice, so a renamed button fails here and not at a later tap.
        var buttons = new List<Button>();
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_freezes_the_flight_and_closing_brings_the_clock_back_over_half_a_second(bool backKey)
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var dialog = PauseInFlight(run);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        // Position, distance and game time are read after the clock has stopped, so the
        // comparisons two seconds later can be exact, with no tolerance.
        var at = run.Fish.Transform.Position;
        float distance = run.Manager.worldManager!.FlyingDistance;
        double gameTime = run.Host.Time.GameTime;
        run.Host.StepSeconds(2);
        Assert.Equal(at, run.Fish.Transform.Position);
        Assert.Equal(distance, run.Manager.worldManager!.FlyingDistance);
        Assert.Equal(gameTime, run.Host.Time.GameTime);

        if (backKey) { run.Host.Back(); run.Host.Step(); }
        else run.TapOn(ButtonNamed(dialog, "Resume"));
        // A quarter second is halfway through the half-second return, so the scale should be near
        // 0.5; the range leaves room for the frame steps. The next 0.3 seconds bring the total to
        // 0.55, past the end, where the scale must be exactly 1.
        run.Host.StepSeconds(0.25);
        Assert.InRange(run.Host.Time.TimeScale, 0.3f, 0.7f);
        run.Host.StepSeconds(0.3);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        Assert.False(DialogManager.isShowing);
        Assert.False(PauseDialogManager.IsOpenOrPending);
        // Checked a second time because unloading the dialog scene must not disturb the restored
        // clock.
        Assert.Equal(1f, run.Host.Time.TimeScale);
        run.Host.Step(5);
        Assert.NotEqual(at, run.Fish.Transform.Position);

        // one back press more reaches the exit question, not the gone dialog
        run.Host.Back();
        run.Host.Step(2);
        Assert.True(ApplicationExitConfirmDialogManager.IsOpenOrPending);
    }

    /// <summary>
    /// A double tap on the pause button opens one dialog; while it is up the button is out of reach: a tap where it
    /// was, the menu key and the d-pad's focus neither press it nor open a second dialog, and closing the one dialog
    /// brings the flight and the header back.
    /// </summary>
    [Fact]
    public void The_pause_button_cannot_be_pressed_while_the_pause_dialog_is_up()
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var dialog = PauseInFlight(run, out var where, twice: true);
        var pause = run.Manager.pauseButton!;
        int presses = 0;
        // Added after the two opening taps, so the count covers only presses made while the dialog
        // is up and has to stay at zero.
        pause.OnClick.AddListener(() => presses++);
        run.Host.StepSeconds(1);
        run.Host.Tap(where.X, where.Y);
        run.Host.Step();
        run.Host.StepSeconds(0.5);
        // Input is scripted for the coming frame; stepping two frames plays that frame and one
        // more for its effect to show.
        run.Host.Script.MenuOnFrame(run.Host.Time.FrameCount + 1);
        run.Host.Step(2);
        // the d-pad walks the focus around the dialog, up past its top and out to the right, never onto the header
        foreach (var way in new[] { NavigateDirection.Up, NavigateDirection.Up, NavigateDirection.Up, NavigateDirection.Right, NavigateDirection.Right, NavigateDirection.Up, NavigateDirection.Right })
        {
            run.Host.Script.NavigateOnFrame(run.Host.Time.FrameCount + 1, way);
            run.Host.Step(2);
            // Without this check a lost focus would also pass the next line, as null is not the
            // pause button either.
            Assert.NotNull(run.Host.UI.Focus.Focused);
            Assert.NotSame(pause, run.Host.UI.Focus.Focused);
        }
        Assert.Equal(0, presses);
        Assert.Single(run.Host.FindAll<PauseDialogManager>());

        run.TapOn(ButtonNamed(dialog, "Resume"));
        run.Until(() => !Loaded(run), "the dialog scene to unload", 2);
        // Longer than the half-second return of the clock, and time enough for a wrongly queued
        // second dialog to show up in the checks below.
        run.Host.StepSeconds(0.6);
        Assert.False(PauseDialogManager.IsOpenOrPending);
        Assert.False(Loaded(run));
        Assert.Equal(GameState.Jumping, run.State);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.True(run.Manager.headerAnimator!.GetBool(SlideAnimator.IsShow));
    }

    [Fact]
    public void Restart_reloads_the_main_scene_with_the_clock_at_full_speed()
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var dialog = PauseInFlight(run);
        // Kept so the wait below can tell the reloaded scene's manager from this one;
        // ManagerOrNull covers the frames with no manager at all.
        var first = run.Manager;
        run.TapOn(ButtonNamed(dialog, "Restart"));
        run.TapOn(ButtonNamed(dialog, "Restart")); // a second press while the scene goes does nothing more
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 5);
        Assert.False(Loaded(run));
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.False(DialogManager.isShowing);
        Assert.False(PauseDialogManager.IsOpenOrPending);
        Assert.Equal(0, run.Data.jumpCount); // the abandoned flight is not credited
    }

    [Fact]
    public void The_volumes_and_the_vibration_switch_are_applied_and_stored_when_it_closes()
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var sound = SoundManager.Instance!;
        var dialog = PauseInFlight(run);
        // The slider runs to SliderMax while the sound manager keeps a fraction: a slider at 40
        // becomes the volume 0.4 checked further down.
        Assert.Equal(sound.GetVolume(SoundType.BGM) * PauseDialogScene.SliderMax, dialog.sliderBGM!.Value, 3);
        Assert.True(dialog.vibrationToggle!.IsOn, "vibration is on by default");

        // Zero does more than silence the music, it also switches the sound type off; any move
        // above zero has to switch it on again.
        dialog.sliderBGM.Value = 0f;
        Assert.False(sound.IsEnabled(SoundType.BGM));
        dialog.sliderBGM.Value = 40f;
        Assert.True(sound.IsEnabled(SoundType.BGM));
        Assert.Equal(0.4f, sound.GetVolume(SoundType.BGM), 4);
        dialog.sliderSE!.Value = 0f;
        Assert.False(sound.IsEnabled(SoundType.SE));
        Assert.Equal(0f, sound.GetVolume(SoundType.SE));

        run.TapOn(dialog.vibrationToggle);
        Assert.False(dialog.vibrationToggle.IsOn);
        // Counted after switching off, so the one extra vibration can only come from switching
        // back on.
        int vibrations = run.Host.PlatformRecorder!.Vibrations.Count;
        run.TapOn(dialog.vibrationToggle);
        Assert.True(dialog.vibrationToggle.IsOn);
        Assert.Equal(vibrations + 1, run.Host.PlatformRecorder.Vibrations.Count);
        Assert.Equal(0.01f, run.Host.PlatformRecorder.Vibrations[^1].Seconds, 4);
        run.TapOn(dialog.vibrationToggle); // off for good

        var file = VorkaStorageFilename.Settings_Data;
        Assert.True(VorkaStorageManager.LoadOrDefault(file, Const.VibrationTag, true), "stored only when the dialog closes");
        run.Host.Back();
        run.Host.Step();
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        // The fallback is the opposite of the expected value here and below (true for a switch, -1
        // for a volume), so a setting that was never written fails the check.
        Assert.False(VorkaStorageManager.LoadOrDefault(file, Const.VibrationTag, true));
        // Closing must also pass the choice on to the running flight and the platform, not only to
        // storage.
        Assert.False(run.Fish.Run.isVibrationable);
        Assert.False(run.Host.Platform.VibrationEnabled);
        Assert.Equal(0.4f, VorkaStorageManager.LoadOrDefault(file, SoundManager.VolumeBGMTag, -1f), 4);
        Assert.Equal(0f, VorkaStorageManager.LoadOrDefault(file, SoundManager.VolumeSETag, -1f));
        Assert.False(VorkaStorageManager.LoadOrDefault(file, SoundManager.EnabledSETag, true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the effects slider moved
    public void Music_switched_off_stays_off_when_the_dialog_closes(bool moveSlider)
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var sound = SoundManager.Instance!;
        run.UntilWaiting();
        // Switched off and stored before the pause, so the dialog opens on music that is already
        // off and must not turn it on when it applies its volumes.
        sound.SwitchSound(SoundType.BGM, false);   // as the settings dialog's music switch does
        sound.SaveEnabledBGM(false);
        var dialog = PauseInFlight(run);
        Assert.True(sound.bgmSource!.Mute);
        if (moveSlider) dialog.sliderSE!.Value = 70f;
        run.Host.Back();
        run.Until(() => !Loaded(run), "the dialog scene to unload", 2);
        // Gives a late change to the music, after the scene has gone, time to show.
        run.Host.StepSeconds(1);
        Assert.False(sound.IsEnabled(SoundType.BGM));
        Assert.True(sound.bgmSource!.Mute, "the music the player switched off came back");
        Assert.False(VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, SoundManager.EnabledBGMTag, true));
        if (moveSlider) Assert.Equal(0.7f, sound.GetVolume(SoundType.SE), 4);
    }

    [Fact]
    public void Music_comes_back_after_minimise_and_restore_while_the_dialog_is_open()
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var sound = SoundManager.Instance!;
        PauseInFlight(run);
        // Read with the dialog already open, so the restored volume is compared with what was
        // playing under the dialog.
        float full = sound.bgmSource!.Volume;
        Assert.True(full > 0f);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        run.Host.SetPaused(true);
        Assert.Equal(0f, sound.bgmSource.Volume);
        run.Host.SetPaused(false);
        run.Host.StepSeconds(2);   // real time passes; the game stays frozen under the dialog
        Assert.NotNull(Dialog(run));
        Assert.Equal(0f, run.Host.Time.TimeScale);
        // Playing, unmuted and at the old volume are separate conditions, and failing one of them
        // is enough to leave the game silent.
        Assert.True(sound.bgmSource.IsPlaying);
        Assert.False(sound.bgmSource.Mute);
        Assert.Equal(full, sound.bgmSource.Volume, 4);
    }

    [Fact]
    public void A_second_request_while_one_is_open_is_ignored()
    {
        using var run = new MainSceneRun(levels: new[] { 5, 5, 5, 1 });
        var dialog = PauseInFlight(run);
        int closed = 0;
        // Comes with its own closing callback; the count staying at zero after the open dialog
        // closes shows the request was dropped, not kept for later.
        PauseDialogManager.ShowDialog(ActionExtensions.EmptyAction, () => closed++);
        Assert.False(DialogManager.ExistsDialog);
        run.Host.Back();
        run.Host.Step();
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        run.Host.StepSeconds(1);
        Assert.Null(Dialog(run));
        Assert.Equal(0, closed);
        Assert.False(DialogManager.isShowing);
        Assert.True(dialog.IsDestroyed);
    }
}
