/*
 * Plays the real main scene on a headless host through MainSceneRun and watches the platform
 * recorder and the game state. The vibration tests note how many vibrations are recorded before a
 * call and look only at those added after it. The gamepad test books each press for the coming
 * frame, steps the host to deliver it, and then waits on a condition for slower changes such as
 * the pause dialog opening.
 */
using Zefrin.Engine.Input;
using Zefrin.Engine.Platform;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Framework;

/// <summary>The device bridge of the desktop: one vibration per pulse of the table's length, and the gamepad playing the real main scene.</summary>
public class DeviceBridgeTests
{
    /// <summary>
    /// Double and triple kinds are also expected as a single vibration, and the cast value 42 must
    /// give none instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(VibrationType.None, 0)]
    [InlineData(VibrationType.Once, 10)]
    [InlineData(VibrationType.OnceStrong, 100)]
    [InlineData(VibrationType.OnceWeak, 5)]
    [InlineData(VibrationType.DoubleStrong, 200)]
    [InlineData(VibrationType.DoubleWeak, 50)]
    [InlineData(VibrationType.Triple, 10)]
    [InlineData((VibrationType)42, 0)]
    public void Each_pulse_is_one_vibration_of_its_length_and_none_with_the_setting_off(VibrationType type, int milliseconds)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var platform = run.Host.PlatformRecorder!;
        int before = platform.Vibrations.Count;
        PressFeedback.Vibrate(run.Host, type);
        var got = platform.Vibrations.Skip(before).ToList();
        if (milliseconds == 0) Assert.Empty(got);
        else
        {
            var pulse = Assert.Single(got);
            // The table is in milliseconds and the platform takes seconds: 5 becomes 0.005, which
            // is why five decimals are compared.
            Assert.Equal(milliseconds / 1000f, pulse.Seconds, 5);
            Assert.Equal(1f, pulse.Strength);
        }

        // With the setting saved as false, both ways to vibrate, PressFeedback and the Play
        // service, have to leave the count unchanged.
        VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, false);
        before = platform.Vibrations.Count;
        PressFeedback.Vibrate(run.Host, type);
        GameServices.Of(run.Host).Play.VibrateWeak();
        Assert.Equal(before, platform.Vibrations.Count);
    }

    /// <summary>
    /// These go through the Play service, yet the lengths equal those of OnceWeak, Once and
    /// OnceStrong above.
    /// </summary>
    [Theory]
    [InlineData(VibrationPulse.Weak, 5)]
    [InlineData(VibrationPulse.Normal, 10)]
    [InlineData(VibrationPulse.Strong, 100)]
    public void The_flight_pulses_are_the_weak_plain_and_strong_ones_of_the_table(VibrationPulse pulse, int milliseconds)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var platform = run.Host.PlatformRecorder!;
        int before = platform.Vibrations.Count;
        GameServices.Of(run.Host).Play.Vibrate(pulse);
        Assert.Equal(milliseconds / 1000f, Assert.Single(platform.Vibrations.Skip(before)).Seconds, 5);
    }

    [Fact]
    public void The_gamepad_plays_the_main_scene_south_casts_start_pauses_the_flight_and_the_d_pad_works_the_dialog()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var script = run.Host.Script;

        // the south button with nothing focused taps the middle of the screen: a cast
        script.SubmitOnFrame(run.Host.Time.FrameCount + 1);
        run.Host.Step(2);
        Assert.NotEqual(GameState.Waiting, run.State);
        run.UntilState(GameState.JumpStandby, 10);
        // The gauge has to be swinging before it can be stopped at a chosen place, so the test
        // waits for isStop to clear.
        run.Until(() => !run.Gauge.isStop, "the gauge to swing", 2);
        run.StopGaugeAt(0.5f);
        // Two seconds on, the state must still be Jumping, so that the pause below really falls
        // within the flight.
        run.Host.StepSeconds(2);
        Assert.Equal(GameState.Jumping, run.State);

        script.MenuOnFrame(run.Host.Time.FrameCount + 1);
        run.Host.Step();
        run.Until(() => run.Host.FindFirst<PauseDialogManager>() != null, "the pause dialog", 3);
        run.Host.StepSeconds(1);
        var dialog = run.Host.FindFirst<PauseDialogManager>()!;

        // the d-pad walks what a tap could reach now (the dialog's controls, the header's pause button), and the focus shows
        var seen = new List<string>();
        // At most twelve presses, six down and then six up, ending early once Resume has the
        // focus. Nothing may be focused at first, hence the null-conditional access.
        for (int i = 0; i < 12 && run.Host.UI.Focus.Focused?.GameObject.Name != "Resume"; i++)
        {
            script.NavigateOnFrame(run.Host.Time.FrameCount + 1, i < 6 ? NavigateDirection.Down : NavigateDirection.Up);
            run.Host.Step();
            var focused = run.Host.UI.Focus.Focused;
            Assert.NotNull(focused);
            seen.Add(focused!.GameObject.Name);
            Assert.Equal(Engine.UI.UIFocus.FocusScale, focused.Transform.LocalScale.X, 3);
        }
        // The loop can also end by running out of presses, so the focus is checked again, and the
        // message lists the controls it visited.
        Assert.True(run.Host.UI.Focus.Focused?.GameObject.Name == "Resume", "focus went " + string.Join(", ", seen));
        script.SubmitOnFrame(run.Host.Time.FrameCount + 1);
        run.Host.Step();
        run.Until(() => run.Host.FindFirst<PauseDialogManager>() == null, "the dialog to close", 5);
        run.Host.StepSeconds(1);
        Assert.Equal(GameState.Jumping, run.State);
        // Closing the dialog has to bring the time scale back to 1, or the resumed flight would
        // not run at normal speed.
        Assert.Equal(1f, run.Host.Time.TimeScale);
    }
}
