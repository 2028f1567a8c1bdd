using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Online;

/// <summary>A started game showing the main stand-in, with the settings dialog's scene registered.</summary>
internal sealed class SettingsFixture
{
    public readonly HeadlessHost Host;
    public readonly HeadlessPlatform Platform;
    /// <summary>
    /// Raised by the callback that Open hands to the dialog: 1 after a plain close, and 0 when a
    /// language change or the opening replaces the main scene that asked.
    /// </summary>
    public int Callbacks;

    public SettingsFixture(string device = "en_US", Action<HeadlessHost>? before = null, GameLinks? links = null)
    {
        Platform = new HeadlessPlatform { Language = device };
        Host = new HeadlessHost(services: new HostOptions { Platform = Platform });
        // Runs before the scenes are registered and the game starts, so settings saved or a
        // language forced here are in place when startup reads them.
        before?.Invoke(Host);
        SettingsDialogScene.Register(GameServices.Of(Host));
        FrameworkScenes.Register(GameServices.Of(Host));
        GameStartup.Start(Host, new StartupOptions { FirstScene = GameScenes.Main, UncoverFirstScene = true });
        Const.UseLinks(links ?? TestLinks.Configured);
        // ExistsInstance is asked first because the instance may not be there in the first frames.
        // Waiting for the change to end keeps a test from opening the dialog in the middle of a
        // scene transition.
        Until(() => TransitionManager.ExistsInstance && !TransitionManager.Instance!.IsChanging
            && TransitionManager.Instance.Exists(GameScenes.Main), "the main scene");
    }

    public TransitionManager Transitions => TransitionManager.Instance!;
    public SoundManager Sound => SoundManager.Instance!;
    /// <summary>
    /// Looked up anew at each use and null while no dialog is open. A reference kept from before a
    /// close does not follow to the next dialog.
    /// </summary>
    public SettingsDialogManager? Dialog => Host.FindFirst<SettingsDialogManager>();

    /// <summary>
    /// Steps frames until the condition holds and fails the test with the given words after the
    /// limit, so a condition that never comes true cannot hang the run.
    /// </summary>
    public void Until(Func<bool> condition, string what, int frames = 600) =>
        Assert.True(Host.RunUntil(condition, frames), $"timed out waiting for {what}");

    /// <summary>Opens the dialog through the queue and waits for its pop-in to end.</summary>
    public SettingsDialogManager Open()
    {
        SettingsDialogManager.ShowDialog(() => Callbacks++);
        Until(() => Dialog != null, "the settings dialog");
        Host.StepSeconds(0.4);
        return Dialog!;
    }

    /// <summary>
    /// Waits for both the component and its scene to go, so that a test may open the dialog again
    /// from a clean start.
    /// </summary>
    public void UntilClosed() =>
        Until(() => Dialog == null && !Transitions.Exists(GameScenes.SettingsDialog), "the dialog to close");

    /// <summary>
    /// Pass a fallback that differs from the expected value: a setting that was never written then
    /// fails the assertion instead of passing by luck.
    /// </summary>
    public T Stored<T>(string tag, T fallback) => VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, tag, fallback);

    /// <summary>A real tap on the middle of <paramref name="target"/>.</summary>
    public void TapOn(Component target)
    {
        var rt = target.GameObject.RectTransform;
        var b = rt.WorldBounds;
        var canvas = target.GetComponentInParent<Canvas>()!.RootCanvas;
        // The bounds hold two opposite corners, X,Y and Z,W, so the middle is half their sum:
        // 100,40,300,80 gives 200,60. The point is in canvas units and must be turned into screen
        // units before the tap.
        var screen = canvas.CanvasToScreen(new Vector2((b.X + b.Z) * 0.5f, (b.Y + b.W) * 0.5f));
        Host.Tap(screen.X, screen.Y);
        Host.Step(2);
    }
}

/// <summary>
/// Each test builds its own fixture, because the sound, language and storage it changes belong to a
/// started game.
/// </summary>
public class SettingsDialogTests
{
    [Fact]
    public void The_dialog_waits_its_turn_in_the_queue_and_shows_the_settings_in_force()
    {
        // Stored before startup, so the toggle below has to show a saved value, while the sound
        // settings are changed in the running game.
        var f = new SettingsFixture(before: _ =>
            VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, false));
        f.Sound.ChangeVolume(SoundType.BGM, 0.3f);
        f.Sound.ChangeVolume(SoundType.SE, 0.6f);
        f.Sound.EnabledSound(SoundType.Voice, false);

        DialogSlot? held = null;
        // Takes the queue's turn and keeps it: the slot is not given back until HideDialog below,
        // so the settings dialog has to wait behind it.
        DialogManager.ShowDialog(s => held = s);
        SettingsDialogManager.ShowDialog(() => f.Callbacks++);
        f.Host.Step(10);
        Assert.Null(f.Dialog);
        DialogManager.HideDialog(held);
        f.Until(() => f.Dialog != null, "the dialog after the one before");

        var d = f.Dialog!;
        Assert.True(SettingsDialogManager.IsAvailable);
        // Sliders run on a scale of 100, so volume 0.3 shows as 30. The voice channel is switched
        // off yet keeps its slider at 100, since switch and volume are separate values.
        Assert.Equal(30f, d.sliderBGM!.Value, 3);
        Assert.Equal(60f, d.sliderSE!.Value, 3);
        Assert.Equal(100f, d.sliderVoice!.Value, 3);
        Assert.True(d.switchBGM!.IsOn);
        Assert.False(d.switchVoice!.IsOn);
        Assert.False(d.vibrationToggle!.IsOn);
        Assert.Equal(LanguageDataType.English, d.selectedLanguageDataType);
        // The array is indexed by the LanguageDataType value, so the one toggle that is on stands
        // at the index of English, 1.
        Assert.Equal(new[] { false, true, false, false }, d.languageToggleArray.Select(t => t!.IsOn));
        // This entry is what lets the back key close the dialog. It must be gone after closing,
        // which later tests check as a count of 0.
        Assert.Equal(1, BackButtonManager.Instance!.Count);
    }

    [Theory]
    [InlineData("ja_JP", true)]
    [InlineData("en_US", false)]
    [InlineData("zh_TW", false)]
    public void The_messaging_app_button_shows_in_japanese_only_and_the_other_network_elsewhere(string device, bool line)
    {
        // The fixture's default links configure both networks, so the language alone decides which
        // of the two buttons shows.
        var f = new SettingsFixture(device);
        var d = f.Open();
        Assert.Equal(line, d.lineButton!.GameObject.ActiveSelf);
        Assert.Equal(!line, d.facebookButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_music_slider_acts_at_once_switches_the_music_off_at_zero_and_on_again_and_is_stored_on_close()
    {
        var f = new SettingsFixture();
        // Stands in as the music's source without playing anything, so that its mute flag and
        // volume can be read directly.
        var music = f.Sound.GameObject.AddComponent(new AudioSource());
        f.Sound.bgmSource = music;
        var d = f.Open();

        // Setting the value runs the same change handling as a drag: zero must switch off the
        // channel, its switch and the source together.
        d.sliderBGM!.Value = 0f;
        Assert.False(f.Sound.IsEnabled(SoundType.BGM));
        Assert.False(d.switchBGM!.IsOn);
        Assert.True(music.Mute);

        // 40 on the scale of 100 is volume 0.4, and leaving zero must switch the channel on again
        // without a touch on the switch.
        d.sliderBGM.Value = 40f;
        Assert.True(f.Sound.IsEnabled(SoundType.BGM));
        Assert.True(d.switchBGM.IsOn);
        Assert.Equal(0.4f, f.Sound.GetVolume(SoundType.BGM), 4);
        Assert.Equal(0.4f, music.Volume, 4);
        Assert.False(music.Mute);
        // Moving the slider leaves storage untouched; the write comes with the close.
        Assert.False(VorkaStorageManager.Exists(VorkaStorageFilename.Settings_Data, SoundManager.VolumeBGMTag));

        d.OnHide();
        f.UntilClosed();
        Assert.Equal(0.4f, f.Stored(SoundManager.VolumeBGMTag, 1f), 4);
        Assert.True(f.Stored(SoundManager.EnabledBGMTag, false));
        Assert.Equal(1, f.Callbacks);
    }

    [Theory]
    [InlineData(SoundType.BGM, SoundManager.EnabledBGMTag)]
    [InlineData(SoundType.SE, SoundManager.EnabledSETag)]
    [InlineData(SoundType.Voice, SoundManager.EnabledVoiceTag)]
    public void A_channel_switch_silences_its_channel_at_once_and_is_stored_on_close(SoundType type, string tag)
    {
        var f = new SettingsFixture();
        var d = f.Open();
        var channelSwitch = type switch { SoundType.BGM => d.switchBGM!, SoundType.SE => d.switchSE!, _ => d.switchVoice! };
        var slider = type switch { SoundType.BGM => d.sliderBGM!, SoundType.SE => d.sliderSE!, _ => d.sliderVoice! };

        f.TapOn(channelSwitch);
        Assert.False(channelSwitch.IsOn);
        Assert.False(f.Sound.IsEnabled(type));
        // The channel is silenced by its enabled flag, not by its volume, so the slider keeps its
        // place and the old loudness returns when the switch goes back on.
        Assert.Equal(100f, slider.Value, 3);

        d.OnHide();
        f.UntilClosed();
        Assert.False(f.Stored(tag, true));

        // Opened again: switched on at volume 0, the channel gets back a volume one can hear.
        f.Sound.ChangeVolume(type, 0f);
        d = f.Open();
        // The reopened dialog is a new instance, so the switch and slider have to be fetched
        // again; the old ones belong to the dialog that closed.
        channelSwitch = type switch { SoundType.BGM => d.switchBGM!, SoundType.SE => d.switchSE!, _ => d.switchVoice! };
        slider = type switch { SoundType.BGM => d.sliderBGM!, SoundType.SE => d.sliderSE!, _ => d.sliderVoice! };
        channelSwitch.IsOn = true;
        Assert.True(f.Sound.IsEnabled(type));
        // The expected values are worked out from the constants, so a different restored volume or
        // slider scale needs no change here.
        Assert.Equal(SettingsDialogManager.RestoredVolume * SettingsDialogScene.SliderMax, slider.Value, 3);
        Assert.Equal(SettingsDialogManager.RestoredVolume, f.Sound.GetVolume(type), 4);
    }

    [Fact]
    public void An_effect_switched_off_mutes_the_effects_already_sounding()
    {
        var f = new SettingsFixture();
        // 44100 samples at a rate of 44100 last one second, longer than the 0.4 seconds Open waits
        // for the pop-in, so the effect is still sounding when it is switched off.
        var clip = new AudioClip("tick", new float[44100], 44100);
        f.Sound.PlaySE(clip);
        var d = f.Open();
        // Checked before the switch is touched, so that the mute below can be put down to the
        // switch.
        Assert.False(f.Sound.seSourceList.Single().audioSource.Mute);
        d.switchSE!.IsOn = false;
        Assert.True(f.Sound.seSourceList.Single().audioSource.Mute);
    }

    [Fact]
    public void Vibration_switched_on_vibrates_once_switched_off_is_stored_and_obeyed()
    {
        // Starts with vibration off, so that the tap below switches it on and must give the player
        // one buzz as a sample.
        var f = new SettingsFixture(before: _ =>
            VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, false));
        var d = f.Open();
        f.TapOn(d.vibrationToggle!);
        Assert.True(d.vibrationToggle!.IsOn);
        Assert.Single(f.Platform.Vibrations);
        // Still the value saved before the start: the toggle is on in the dialog, but nothing has
        // been written yet.
        Assert.False(f.Stored(Const.VibrationTag, true));

        d.vibrationToggle.IsOn = false;
        // The count stays at one, because switching off must not vibrate.
        Assert.Single(f.Platform.Vibrations);
        d.OnHide();
        f.UntilClosed();
        Assert.False(f.Stored(Const.VibrationTag, true));
        // After the close the platform itself refuses: its flag is off and a direct request
        // returns false.
        Assert.False(f.Platform.VibrationEnabled);
        Assert.False(f.Platform.Vibrate());
    }

    [Fact]
    public void Going_to_the_background_closes_at_once_without_storing_and_calls_back_once()
    {
        var f = new SettingsFixture();
        var d = f.Open();
        d.sliderSE!.Value = 20f;
        d.vibrationToggle!.IsOn = false;
        // The return follows at once with no frame between, so the dialog has to deal with the
        // pause itself and not on a later frame.
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        f.UntilClosed();
        // Further frames give a wrongly repeated callback time to show up before the count is
        // read.
        f.Host.Step(10);
        Assert.Equal(1, f.Callbacks);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, BackButtonManager.Instance!.Count);
        // The fixture saved nothing beforehand, so a missing settings file proves that this way of
        // closing skips the write.
        Assert.False(VorkaStorageManager.Exists(VorkaStorageFilename.Settings_Data));
        // The change is still in force for the running game, 20 of 100 being 0.2, though it was
        // not stored.
        Assert.Equal(0.2f, f.Sound.GetVolume(SoundType.SE), 4);
    }

    [Fact]
    public void The_back_key_closes_once_and_calls_back_once()
    {
        var f = new SettingsFixture();
        f.Open();
        f.Host.Back();
        f.UntilClosed();
        f.Host.Step(30);
        Assert.Equal(1, f.Callbacks);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, BackButtonManager.Instance!.Count);
        // The same key press must not also reach the question whether to quit the game.
        Assert.Null(f.Host.FindFirst<ApplicationExitConfirmDialogManager>());
    }

    [Fact]
    public void The_close_button_tapped_twice_closes_once_and_calls_back_once()
    {
        var f = new SettingsFixture();
        var d = f.Open();
        var buttons = new List<Button>();
        d.GameObject.GetComponentsInChildren(buttons);
        // The button is found by its object name, and Single throws if none or more than one is
        // called Close.
        var close = buttons.Single(b => b.Name == "Close");
        f.TapOn(close);
        // Comes while the dialog is still closing from the tap, as a quick second press would, and
        // must not start a second close.
        d.OnHide();
        Assert.True(d.IsHiding);
        f.UntilClosed();
        f.Host.Step(30);
        Assert.Equal(1, f.Callbacks);
        Assert.Equal(0, BackButtonManager.Instance!.Count);
        Assert.Null(f.Host.FindFirst<ApplicationExitConfirmDialogManager>());
    }

    [Fact]
    public void Choosing_another_language_stores_it_and_the_reloaded_main_scene_speaks_it()
    {
        // English is forced for this host as if from the command line; the language the player
        // picks later has to win over it.
        var f = new SettingsFixture("en_US", h => LanguageManager.SetCommandLineLanguage(h, "en"));
        var d = f.Open();
        d.sliderBGM!.Value = 70f;
        f.TapOn(d.languageToggleArray[(int)LanguageDataType.Japan]!);
        Assert.Equal(LanguageDataType.Japan, d.selectedLanguageDataType);
        Assert.False(d.languageToggleArray[(int)LanguageDataType.English]!.IsOn);

        // Picking a toggle merely selects; this call confirms the choice, stores it and starts the
        // reload.
        d.OnSelectLanguage();
        Assert.True(d.IsLeaving);
        // A close and a back key during the reload must change nothing: the assertions below
        // expect no callback, no leftover back entry and no question about quitting.
        d.OnHide();
        f.Host.Back();
        // The main scene was loaded before the change as well, so its presence proves nothing
        // alone; the dialog must be gone and the transition over.
        f.Until(() => f.Dialog == null && !f.Transitions.IsChanging && f.Transitions.Exists(GameScenes.Main), "the main scene again");
        f.Host.Step(10);

        Assert.Equal((int)LanguageDataType.Japan, f.Stored(Const.LanguageDataTypeTag, -1));
        Assert.Equal(LanguageDataType.Japan, LanguageManager.Instance!.Language);
        // The other settings are stored on this way out too, not just the language: 70 on the
        // slider becomes 0.7.
        Assert.Equal(0.7f, f.Stored(SoundManager.VolumeBGMTag, 1f), 4);
        // Looked up after the change, so it is the Japanese word; finding it on screen shows that
        // the scene was rebuilt in the new language.
        string japanese = LanguageManager.Instance.GetWordUI(FrameworkScenes.MainStandInId);
        Assert.Contains(f.Host.FindAll<Text>(), t => t.Value == japanese);
        Assert.Equal(0, f.Callbacks);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, BackButtonManager.Instance!.Count);
        Assert.Null(f.Host.FindFirst<ApplicationExitConfirmDialogManager>());
    }

    [Fact]
    public void Confirming_the_language_in_force_only_closes()
    {
        var f = new SettingsFixture();
        var d = f.Open();
        d.OnSelectLanguage();
        f.UntilClosed();
        f.Host.Step(5);
        // The callback tells this path from a real language change, which reloads the main scene
        // and leaves the count at 0.
        Assert.Equal(1, f.Callbacks);
        Assert.False(VorkaStorageManager.Exists(VorkaStorageFilename.Settings_Data, Const.LanguageDataTypeTag));
        Assert.Equal(GameScenes.Main, f.Transitions.loadedSceneList.Single().Scene);
    }

    [Fact]
    public void The_opening_button_turns_touch_off_and_plays_the_opening_again()
    {
        var f = new SettingsFixture();
        var d = f.Open();
        d.OnOpening();
        // Touch goes off within the call, before the transition has run a single frame, so that a
        // second tap cannot get through.
        Assert.False(d.eventSystem!.Enabled);
        // Stands for a second press that arrives anyway; one opening must still be the result.
        d.OnOpening();
        f.Until(() => f.Transitions.Exists(GameScenes.Opening) && !f.Transitions.IsChanging, "the opening");
        Assert.Null(f.Dialog);
        Assert.DoesNotContain(f.Transitions.loadedSceneList, p => p.Scene is GameScenes.Main or GameScenes.SettingsDialog);
        // The main scene that asked for the dialog is gone, so nobody is left to be called back.
        Assert.Equal(0, f.Callbacks);
        Assert.False(DialogManager.isShowing);
        // none of the dialog's entries is left: the only one is the replay's own way back
        Assert.Equal(1, BackButtonManager.Instance!.Count);
    }

    /// <summary>
    /// With links configured, ja_JP shows the twitter, line and mail buttons and hides facebook,
    /// while en_US swaps line for facebook. With no links the four are hidden in either language.
    /// </summary>
    [Theory]
    [InlineData("en_US", false)]
    [InlineData("en_US", true)]
    [InlineData("ja_JP", false)]
    [InlineData("ja_JP", true)]
    public void The_social_and_contact_buttons_show_only_for_links_the_build_configures(string device, bool configured)
    {
        var f = new SettingsFixture(device, links: configured ? TestLinks.Configured : GameLinks.None);
        var d = f.Open();
        bool japanese = device == "ja_JP";
        Assert.Equal(configured, d.twitterButton!.GameObject.ActiveSelf);
        Assert.Equal(configured && !japanese, d.facebookButton!.GameObject.ActiveSelf);
        Assert.Equal(configured && japanese, d.lineButton!.GameObject.ActiveSelf);
        Assert.Equal(configured, d.mailButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_messaging_app_link_that_is_not_https_gives_no_button_and_opens_nothing()
    {
        // Copies the configured links and changes this one address, so its http scheme is the sole
        // reason for the missing button.
        var f = new SettingsFixture("ja_JP", links: TestLinks.Configured with { LineUrl = "http://chat.zefrin.test/zefrin" });
        var d = f.Open();
        Assert.False(d.lineButton!.GameObject.ActiveSelf);
        // Opens the dialog directly, past the hidden button, to show that the opening step checks
        // the address for itself.
        LineDialogManager.ShowDialog();
        f.Until(() => f.Host.FindFirst<LineDialogManager>() != null, "the messaging-app dialog");
        f.Host.FindFirst<LineDialogManager>()!.OnOpenLine();
        f.Host.Step(2);
        Assert.Empty(f.Platform.OpenedUrls);
    }

    [Fact]
    public void A_support_address_that_would_add_recipients_hides_the_contact_button_and_makes_no_inquiry()
    {
        // In a mailto link a question mark ends the recipient and begins the header fields, so
        // this address would add a bcc of its own.
        var f = new SettingsFixture(links: TestLinks.Configured with { MailAddress = "support@zefrin.test?bcc=someone@zefrin.test" });
        var d = f.Open();
        Assert.False(d.mailButton!.GameObject.ActiveSelf);
        // Called although its button is hidden: the handler must refuse before it makes an
        // inquiry, opens a link or creates the folder.
        d.OnOpenMailer();
        f.Host.Step(2);
        Assert.Null(d.LastInquiry);
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.False(Directory.Exists(Path.Combine(f.Host.DataFolder, InquiryFolder.FolderName)));
    }

    [Fact]
    public void The_social_buttons_open_the_pages_through_the_platform()
    {
        var f = new SettingsFixture();
        var d = f.Open();
        d.OnOpenTwitter();
        f.TapOn(d.facebookButton!);
        Assert.Equal(new[] { "https://posts.zefrin.test/zefrin", "https://social.zefrin.test/zefrin" }, f.Platform.OpenedUrls);
        Assert.Empty(f.Platform.RefusedUrls);

        // The device language is English, which hides this button, so the handler is called
        // directly.
        d.OnOpenLine();
        f.Until(() => f.Host.FindFirst<LineDialogManager>() != null, "the messaging-app dialog");
        f.Host.FindFirst<LineDialogManager>()!.OnOpenLine();
        Assert.Equal("https://chat.zefrin.test/zefrin", f.Platform.OpenedUrls[^1]);
        // The back key closes the messaging-app dialog first; the settings stay open.
        f.Host.Back();
        f.Until(() => f.Host.FindFirst<LineDialogManager>() == null, "the messaging-app dialog to close");
        Assert.NotNull(f.Dialog);
        Assert.Equal(0, f.Callbacks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_inquiry_keeps_the_record_under_its_id_and_opens_the_mail_quoting_it(bool settingsFileExists)
    {
        var f = new SettingsFixture(before: h =>
        {
            if (settingsFileExists) VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, true);
        });
        // A value that is easy to recognise, followed below into the mail's text and the decrypted
        // record.
        GameDataManager.GameData.rankingObjectId = "rank-7";
        var d = f.Open();
        d.OnOpenMailer();

        // The flag has three states: null until the platform has answered, then true or false. The
        // inquiry itself exists as soon as the call returns.
        Assert.Null(d.LastInquiry!.MailOpened);   // the opener has not answered yet
        // Read before a frame is stepped, so it is the same instant the inquiry was made at and
        // can be compared with the record's last play time below.
        var askedAt = f.Host.WallClock.UtcNow;
        f.Host.Step();
        var inquiry = d.LastInquiry!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", inquiry.InquiryId);
        Assert.True(inquiry.MailOpened);
        string url = f.Platform.OpenedUrls.Single();
        Assert.Equal(inquiry.MailUrl, url);
        Assert.StartsWith($"mailto:support@zefrin.test?subject={Uri.EscapeDataString(LanguageManager.Instance!.GetWordUI(Const.MailSubjectId))}&body=", url);
        // Adding 6 skips the length of "&body=" itself, so the slice starts at the first character
        // of the body, which is then unescaped.
        string body = Uri.UnescapeDataString(url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains($"Inquiry ID   : {inquiry.InquiryId} / rank-7", body);
        Assert.Contains("Language     : English", body);
        // Blanks in the subject and body have to be percent-encoded, or the link could be cut
        // short where the first one stands.
        Assert.DoesNotContain(" ", url);

        Assert.Equal(inquiry.InquiryId + " SD", inquiry.Pass);
        // The data is the encrypted record, followed by a comma and the encrypted settings when a
        // settings file exists. The comma is therefore both the separator and the sign that a
        // second part follows.
        Assert.Equal(settingsFileExists, inquiry.Data.Contains(','));
        string record = DataRuntime.Current.Cipher.Decrypt(inquiry.Data.Split(',')[0]);
        Assert.Contains("rank-7", record);
        if (settingsFileExists)
        {
            string settings = DataRuntime.Current.Cipher.Decrypt(inquiry.Data[(inquiry.Data.IndexOf(',') + 1)..]);
            Assert.Equal(VorkaStorageManager.LoadRawString(VorkaStorageFilename.Settings_Data), settings);
        }
        // Asking for support stamps the record with the current time before it is encrypted or
        // kept by the game as last played.
        Assert.Equal(GameTime.ToInstant(askedAt), GameDataManager.GameData.lastPlayTime);
        // The inquiry's data is kept under its id in the data folder, where support can ask the player for it.
        string file = Path.Combine(f.Host.DataFolder, InquiryFolder.FolderName, inquiry.InquiryId + ".json");
        Assert.Equal(file, inquiry.KeptAt);
        using var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(inquiry.InquiryId, kept.RootElement.GetProperty("inquiryId").GetString());
        Assert.Equal(inquiry.Pass, kept.RootElement.GetProperty("pass").GetString());
        Assert.Equal(inquiry.Data, kept.RootElement.GetProperty("data").GetString());
        // No ranking server is configured here: the upload says so, and nothing claims it was sent.
        Assert.True(f.Host.Log.Contains($"Inquiry {inquiry.Pass} was not sent: no ranking server is configured"));
    }
}

/// <summary>
/// Runs against the real scenes that ZefrinGameEntry registers, to check how the main scene itself
/// reacts to the dialog opening, closing and leaving for the opening.
/// </summary>
public class SettingsFromTheMainSceneTests
{
    /// <summary>The real main scene, waiting at levels 2,1,1,1, with its settings button tapped and the dialog open.</summary>
    private static (HeadlessHost Host, GameManager Manager) OpenSettingsFromTheWaitingMainScene()
    {
        var host = new HeadlessHost();
        ZefrinGameEntry.RegisterScenes(GameServices.Of(host));
        ZefrinGameEntry.ApplyLevels(new[] { 2, 1, 1, 1 });
        GameStartup.Start(host, new StartupOptions { FirstScene = GameScenes.Main, UncoverFirstScene = true });
        // Waiting for the state alone is not enough: the button must also be active and the
        // transition cover gone before a tap can land on it.
        Assert.True(host.RunUntil(() => host.FindFirst<GameManager>() is { State: GameState.Waiting } m
            && m.settingsButton!.GameObject.ActiveInHierarchy && !TransitionEffectManager.Instance!.IsCovered, 1200), "the main scene waiting");
        var manager = host.FindFirst<GameManager>()!;
        host.StepSeconds(1);

        var button = manager.settingsButton!;
        var b = button.GameObject.RectTransform.WorldBounds;
        var screen = button.GetComponentInParent<Canvas>()!.RootCanvas.CanvasToScreen(new Vector2((b.X + b.Z) * 0.5f, (b.Y + b.W) * 0.5f));
        host.Tap(screen.X, screen.Y);
        Assert.True(host.RunUntil(() => host.FindFirst<SettingsDialogManager>() != null, 120), "the settings dialog");
        // Returns as soon as the dialog is found, with its pop-in still running, so callers step
        // half a second before they send further input.
        return (host, manager);
    }

    [Fact]
    public void The_main_scenes_settings_button_opens_the_dialog_and_the_scene_goes_on_when_it_closes()
    {
        var (host, manager) = OpenSettingsFromTheWaitingMainScene();
        // The scene leaves its waiting state while the dialog is open and must find its way back
        // to it when the dialog closes.
        Assert.Equal(GameState.Dialog, manager.State);

        host.StepSeconds(0.5);
        host.Back();
        Assert.True(host.RunUntil(() => host.FindFirst<SettingsDialogManager>() == null && manager.State == GameState.Waiting, 120), "back to waiting");
        Assert.False(DialogManager.isShowing);
    }

    [Fact]
    public void The_back_key_closes_the_opening_replayed_from_the_settings_instead_of_asking_to_quit()
    {
        var (host, manager) = OpenSettingsFromTheWaitingMainScene();
        host.StepSeconds(0.5);
        host.FindFirst<SettingsDialogManager>()!.OnOpening();
        Assert.True(host.RunUntil(() => host.FindFirst<OpeningManager>() is { IsVisible: true }, 600), "the opening");
        host.StepSeconds(0.5);

        host.Back();
        // The manager is looked up again because the opening replaced the main scene; the one
        // returned earlier belongs to the scene that was unloaded.
        Assert.True(host.RunUntil(() => host.FindFirst<GameManager>() is { State: GameState.Waiting } && host.FindFirst<OpeningManager>() == null, 1200), "back in the game");
        Assert.Null(host.FindFirst<ApplicationExitConfirmDialogManager>());
    }
}
