/*
 * Verifies that tapping buttons and toggles produces the expected sounds and vibrations, and that
 * blocked controls stay silent. Each test builds controls at known screen positions, clears the
 * audio recorder, taps those positions and steps three frames before reading results. Sounds come
 * back as full resource paths in playing order, and vibrations from the headless platform.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Scenes;
using static Zefrin.Game.Tests.Framework.UI.UITestHost;
using static Zefrin.Tests.Shared.UITestScene;

namespace Zefrin.Game.Tests.Framework.UI;

public class PressReceiverTests
{
    /// <summary>
    /// The count lives in a one-element array because the listener and the caller must share it; an
    /// int in the tuple would be copied before any tap. Clearing the recorder drops whatever
    /// sounded during start-up.
    /// </summary>
    private static (HeadlessHost Host, Button Button, int[] Clicks) OneButton(ButtonEventReceiver receiver)
    {
        var clicks = new int[1];
        var button = new Button();
        button.OnClick.AddListener(() => clicks[0]++);
        var host = Run(Box("B", new Vector2(200, 200), new Vector2(150, 100), new Image(), button, receiver));
        host.AudioRecorder!.ClearCalls();
        return (host, button, clicks);
    }

    [Fact]
    public void A_tap_plays_the_press_sound_once()
    {
        var (host, _, clicks) = OneButton(ButtonEventReceiver.Press());
        host.Tap(200, 200);
        host.Step(3);
        Assert.Equal(1, clicks[0]);
        Assert.Equal(new[] { "Sounds/SE/se_01_button" }, Played(host));
    }

    [Theory]
    [InlineData(false, true)]  // the button's flag is off
    [InlineData(true, false)]  // a canvas group above forbids it
    public void A_disabled_button_stays_silent(bool interactable, bool groupInteractable)
    {
        var (host, button, clicks) = OneButton(ButtonEventReceiver.Press());
        button.Interactable = interactable;
        // The group sits on the button's own object. In each case just one of the two flags is
        // off, and that alone must stop both the click and the sound.
        button.GameObject.AddComponent(new CanvasGroup { Interactable = groupInteractable });
        host.Tap(200, 200);
        host.Step(3);
        Assert.Equal(0, clicks[0]);
        Assert.Empty(Played(host));
    }

    [Fact]
    public void Random_and_fixed_effects_both_play_in_order_and_vibration_follows_the_setting()
    {
        // The constructor's name is the fixed effect. The random pick comes first and the fixed
        // one second, which is the order checked below.
        var receiver = new ButtonEventReceiver("se_01_button")
        {
            randomPlaySEFilenames = new[] { "se_up", "se_02_coin_get_c" },
            vibrationType = VibrationType.OnceWeak,
        };
        var (host, _, _) = OneButton(receiver);
        host.Tap(200, 200);
        host.Step(3);
        var played = Played(host);
        Assert.Equal(2, played.Count);
        Assert.Contains(played[0], new[] { "Sounds/SE/se_up", "Sounds/SE/se_02_coin_get_c" });
        Assert.Equal("Sounds/SE/se_01_button", played[1]);
        var platform = (Engine.Platform.HeadlessPlatform)host.Platform;
        Assert.Single(platform.Vibrations);

        Zefrin.Game.Data.VorkaStorageManager.Save(Zefrin.Game.Data.VorkaStorageFilename.Settings_Data, Const.VibrationTag, false);
        host.Tap(200, 200);
        host.Step(3);
        // Two taps with two sounds each make four: switching vibration off silences only the
        // vibration, whose count stays at one.
        Assert.Equal(4, Played(host).Count);
        Assert.Single(platform.Vibrations);
    }

    [Fact]
    public void A_toggle_sounds_only_when_turning_on()
    {
        var toggle = new Toggle();
        var host = Run(Box("T", new Vector2(200, 200), new Vector2(150, 100), new Image(), toggle,
            new ToggleEventReceiver { onClickPlaySEFilename = "se_01_button", vibrationType = VibrationType.Once }));
        host.AudioRecorder!.ClearCalls();
        host.Tap(200, 200);
        host.Step(3);
        // The second tap turns the toggle off again. Ending with IsOn false shows both taps
        // landed, so the single sound and vibration belong to the first.
        host.Tap(200, 200);
        host.Step(3);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { "Sounds/SE/se_01_button" }, Played(host));
        Assert.Single(((Engine.Platform.HeadlessPlatform)host.Platform).Vibrations);
    }

    [Theory]
    [InlineData("Close", "Sounds/SE/se_27_cancel")]
    [InlineData("Ok", "Sounds/SE/se_01_button")]
    public void Shared_builders_give_their_buttons_a_press_sound(string name, string expected)
    {
        // Both builders choose the sound from the button's name: Close gets the cancel sound, Ok
        // the ordinary one. The buttons are 150 wide and centred at 200 and 500, so each tap hits
        // just one.
        var built = new[]
        {
            UiBuilder.Button(ServicesPlaceholder(), name, "Art/UI/Button_Primary", 0, Vector2.Zero, new Vector2(200, 200), new Vector2(150, 100), () => { }),
            DialogWidgets.WordButton(ServicesPlaceholder(), name, "Art/UI/Button_Primary", 0, Vector2.Zero, new Vector2(500, 200), new Vector2(150, 100), () => { }).Object,
        };
        var host = Run(built);
        host.AudioRecorder!.ClearCalls();
        host.Tap(200, 200);
        host.Step(3);
        host.Tap(500, 200);
        host.Step(3);
        Assert.Equal(new[] { expected, expected }, Played(host));
    }

    /// <summary>
    /// Every call makes services over a fresh host, not the one that later runs the buttons. The
    /// press sounds must still reach the running host, since its recorder is the one read.
    /// </summary>
    private static GameServices ServicesPlaceholder() => new(new HeadlessHost());
}
