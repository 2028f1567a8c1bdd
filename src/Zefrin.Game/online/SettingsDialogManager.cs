using System.Globalization;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// What the inquiry button did, for the caller and for tests: <c>KeptAt</c> is where the inquiry's data went (null when
/// keeping it failed); <c>MailOpened</c> is null until the opener answered.
/// </summary>
public sealed record SettingsInquiry(string InquiryId, string MailUrl, bool? MailOpened, string Pass, string Data, string? KeptAt);

/// <summary>
/// The settings dialog, opened from the main screen: music, effect and voice volumes with their switches, vibration,
/// the language, a replay of the opening, the game's social pages and the inquiry mail. Volumes and switches act at
/// once and are stored when the dialog closes (by its button, the back key, or by leaving for another language or
/// the opening); closing because the app went to the background keeps them in memory only. A language change and
/// the replay leave through a change of main scene and never call the opener back.
/// </summary>
public sealed class SettingsDialogManager : DialogManagerParent
{
    /// <summary>The build's social pages, or null when it has none.</summary>
    public static string? FacebookURL => Const.Links.Facebook;
    public static string? TwitterURL => Const.Links.Twitter;

    /// <summary>The value-cache entry of the dialog's request (what runs once it has closed); owned by this dialog.</summary>
    public static readonly CacheKey<DialogClosedRequest> RequestKey = new("SettingsDialogRequest");

    /// <summary>The inquiry mail link: support address, subject, body.</summary>

    /// <summary>Volume a switch turned on restores when its slider stood at 0 (a fraction of the slider's range).</summary>
    public const float RestoredVolume = 0.5f;

    public Slider? sliderBGM, sliderSE, sliderVoice;
    public Toggle? switchBGM, switchSE, switchVoice;
    public Toggle? vibrationToggle;
    /// <summary>The ghost of the best throw (on or off); stored when the dialog closes.</summary>
    [Engine.Objects.Optional("a dialog built without the ghost's switch leaves the setting as stored")]
    public Toggle? ghostToggle;

    /// <summary>One toggle per language, indexed by <see cref="LanguageDataType"/> value.</summary>
    public Toggle?[] languageToggleArray = Array.Empty<Toggle?>();

    public Button? lineButton, facebookButton, twitterButton;

    /// <summary>The inquiry button; shown only when the build has a support address.</summary>
    public Button? mailButton;

    /// <summary>The player's records, shown over the dialog by its records button.</summary>
    public RecordsPanel? recordsPanel;

    /// <summary>The dialog's own input switch, turned off with every other scene's when it leaves through a scene change.</summary>
    public EventSystem? eventSystem;

    /// <summary>The language whose toggle is on.</summary>
    public LanguageDataType selectedLanguageDataType;

    private Action callback = ActionExtensions.EmptyAction;
    private LanguageDataType currentLanguage;
    private bool leaving;
    private bool closedInBackground;

    protected override GameScenes DialogScene => GameScenes.SettingsDialog;

    /// <summary>Whether the dialog can open on this host (its scene is registered); the main screen hides its button otherwise.</summary>
    // A door to the running host: the static opener ShowDialog(callback) takes no host.
    public static bool IsAvailable => RunningHost.Current?.Scenes.IsRegistered(nameof(GameScenes.SettingsDialog)) ?? false;

    /// <summary>The last inquiry sent from this dialog.</summary>
    public SettingsInquiry? LastInquiry { get; private set; }

    /// <summary>True once the dialog is leaving for another language or the opening.</summary>
    public bool IsLeaving => leaving;

    /// <summary>
    /// Queues the dialog (category Other); when its turn comes the callback goes into the value cache and the scene
    /// loads on top. Without the dialog's scene the callback runs at once, so the caller's flow goes on.
    /// </summary>
    public static void ShowDialog(Action callback)
    {
        callback ??= ActionExtensions.EmptyAction;
        if (!IsAvailable)
        {
            RunningHost.Current?.Log.Warning("The settings dialog is not registered; it was not opened.");
            callback();
            return;
        }
        OpenThroughQueue(GameScenes.SettingsDialog, SceneType.Default, () => LocalCacheManager.Save(RequestKey, new DialogClosedRequest(callback)));
    }

    protected override void Awake()
    {
        base.Awake();
        callback = LocalCacheManager.Load(RequestKey, DialogClosedRequest.None).Closed ?? ActionExtensions.EmptyAction;
        var sound = this.Mixer();
        BindChannel(sound, SoundType.BGM, sliderBGM, switchBGM);
        BindChannel(sound, SoundType.SE, sliderSE, switchSE);
        BindChannel(sound, SoundType.Voice, sliderVoice, switchVoice);

        if (vibrationToggle != null)
        {
            vibrationToggle.OnValueChanged.RemoveAllListeners();
            vibrationToggle.SetIsOnWithoutNotify(StoredVibration());
            vibrationToggle.OnValueChanged.AddListener(OnVibrationToggle);
        }
        ghostToggle?.SetIsOnWithoutNotify(StoredSwitch(Const.GhostTag, "ghost"));

        currentLanguage = this.Language()?.Language ?? LanguageDataType.English;
        selectedLanguageDataType = currentLanguage;
        for (int i = 0; i < languageToggleArray.Length; i++)
        {
            var toggle = languageToggleArray[i];
            if (toggle == null) continue;
            var language = (LanguageDataType)i;
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.SetIsOnWithoutNotify(language == currentLanguage);
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) selectedLanguageDataType = language;
            });
        }

        // A page the build has no address for has no button; the messaging app is offered in Japanese, Facebook in the others.
        lineButton?.GameObject.SetActive(currentLanguage == LanguageDataType.Japan && Const.LineURL != null);
        facebookButton?.GameObject.SetActive(currentLanguage != LanguageDataType.Japan && FacebookURL != null);
        twitterButton?.GameObject.SetActive(TwitterURL != null);
        mailButton?.GameObject.SetActive(Const.MailAddress != null);
        PushBackAction();
    }

    // ---- sound ----

    /// <summary>
    /// Shows the channel's volume on its slider and its flag on its switch. Moving the slider to 0 switches the
    /// channel off, moving it up switches it on again; the volume follows the slider at once.
    /// </summary>
    private void BindChannel(SoundManager? sound, SoundType type, Slider? slider, Toggle? channelSwitch)
    {
        if (slider != null)
        {
            slider.OnValueChanged.RemoveAllListeners();
            slider.SetValueWithoutNotify((sound?.GetVolume(type) ?? 1f) * slider.MaxValue);
            slider.OnValueChanged.AddListener(v => OnVolumeChanged(type, slider, channelSwitch, v));
        }
        if (channelSwitch != null)
        {
            channelSwitch.OnValueChanged.RemoveAllListeners();
            channelSwitch.SetIsOnWithoutNotify(sound?.IsEnabled(type) ?? true);
            channelSwitch.OnValueChanged.AddListener(on => OnSoundToggle(type, on));
        }
    }

    private void OnVolumeChanged(SoundType type, Slider slider, Toggle? channelSwitch, float v)
    {
        if (this.Mixer() is not { } sound) return;
        bool silent = IsZero(v, slider.MaxValue);
        if (silent && sound.IsEnabled(type)) sound.SwitchSound(type, false);
        else if (!silent && !sound.IsEnabled(type)) sound.SwitchSound(type, true);
        channelSwitch?.SetIsOnWithoutNotify(sound.IsEnabled(type));
        sound.ChangeVolume(type, slider.MaxValue > 0f ? v / slider.MaxValue : 0f);
    }

    /// <summary>A channel switch: the channel goes silent or sounds again at once; switched on at volume 0 it gets a usable volume.</summary>
    public void OnSoundToggle(SoundType type, bool on)
    {
        if (this.Mixer() is not { } sound) return;
        sound.SwitchSound(type, on);
        var slider = type switch
        {
            SoundType.BGM => sliderBGM,
            SoundType.Voice => sliderVoice,
            _ => sliderSE,
        };
        if (on && slider != null && IsZero(slider.Value, slider.MaxValue))
            slider.Value = slider.MinValue + (slider.MaxValue - slider.MinValue) * RestoredVolume;
    }

    private static bool IsZero(float v, float max) => MathF.Abs(v) <= MathF.Max(MathF.Abs(max), 1f) * 1e-5f;

    // ---- vibration ----

    /// <summary>The vibration switch: switched on, the device vibrates once so the player feels it. Stored when the dialog closes.</summary>
    public void OnVibrationToggle(bool value)
    {
        if (!value) return;
        NativeUtils.PlayTestPulse(LiveHost.Platform);
    }

    private bool StoredVibration()
    {
        try { return VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, Const.VibrationTag, true); }
        catch (Exception e)
        {
            Log.Error($"The vibration setting could not be read: {e.Message}");
            return true;
        }
    }

    // ---- language and opening ----

    /// <summary>
    /// The button that applies the language choice: the same language only closes the dialog; another is stored,
    /// and behind the cover the words are reloaded and the main scene is built again in the new language.
    /// </summary>
    public void OnSelectLanguage()
    {
        if (isHiding || leaving) return;
        if (selectedLanguageDataType == currentLanguage)
        {
            OnHide();
            return;
        }
        var chosen = selectedLanguageDataType;
        if ((int)chosen is < 0 or >= (int)LanguageDataType.Count) return;
        try { VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.LanguageDataTypeTag, (int)chosen); }
        catch (Exception e)
        {
            // Without the stored choice the reload would come back in the old language.
            Log.Error($"The language could not be stored: {e.Message}");
            return;
        }
        // The player's choice wins over a language given for this run on the command line.
        LanguageManager.SetCommandLineLanguage(LiveHost, null);
        Leave(GameScenes.Main, () =>
        {
            this.Language()?.UpdateLang();
        });
    }

    /// <summary>Replays the opening: touch input off, the cover comes in, then the opening scene loads.</summary>
    public void OnOpening()
    {
        if (isHiding || leaving) return;
        // the opening then knows it is a replay, which the back key closes
        OpeningManager.AskReplay(LiveHost);
        Leave(GameScenes.Opening, ActionExtensions.EmptyAction);
    }

    /// <summary>
    /// Leaves the dialog through a change of main scene: the settings are stored as on a normal close, taps and the
    /// back key are ignored from now on, and once the screen is covered the queue is reset and <paramref name="scene"/>
    /// loads. The opener is not called back: its scene goes away.
    /// </summary>
    private void Leave(GameScenes scene, Action covered)
    {
        leaving = true;
        StoreSettings();
        DisableTouch();
        if (this.BackKey() is { } back)
        {
            back.RemoveActionsOf(this);
            // Swallows the back key while the cover comes in; it goes with this dialog.
            back.SetAction(ActionExtensions.EmptyAction, this);
        }
        void Go()
        {
            try { covered(); }
            catch (Exception e) { Log.Error($"Preparing the scene change failed: {e}"); }
            DialogManager.ResetAll();
            this.BackKey()?.RemoveActionsOf(this);
            if (this.Manager<TransitionManager>() is { } transitions) transitions.LoadScene(scene);
            else Log.Error($"No transition manager: the scene {scene} was not loaded.");
        }
        if (this.Manager<TransitionEffectManager>() is { } cover) cover.FadeOut(Go);
        else Go();
    }

    /// <summary>Turns off the input of this dialog and of every scene that goes with the main scene.</summary>
    private void DisableTouch()
    {
        if (eventSystem != null) eventSystem.Enabled = false;
        var host = LiveHost;
        var kept = this.Manager<TransitionManager>()?.loadedSceneList;
        foreach (var es in host.FindAll<EventSystem>())
        {
            var scene = es.GameObject.Scene;
            if (scene == null || ReferenceEquals(scene, host.Scenes.Persistent)) continue;
            if (kept != null && Enum.TryParse<GameScenes>(scene.Name, out var named) && kept.Contains((SceneType.ManualUnloadOnly, named))) continue;
            es.Enabled = false;
        }
    }

    // ---- links ----

    public void OnOpenTwitter() => OpenSocialPage(TwitterURL);

    public void OnOpenFacebook() => OpenSocialPage(FacebookURL);

    /// <summary>The messaging-app account: its own small dialog offers the link.</summary>
    public void OnOpenLine()
    {
        if (isHiding || leaving) return;
        LineDialogManager.ShowDialog();
    }

    /// <summary>Opens a social page in the system browser; only web pages over https are opened.</summary>
    private void OpenSocialPage(string? link)
    {
        if (isHiding || leaving) return;
        if (GameLinks.WebLink(link) is not { } url)
        {
            Log.Warning("A social page link that is not an https address was not opened.");
            return;
        }
        LinkOpener.Open(LiveHost, url);
    }

    // ---- the inquiry ----

    /// <summary>
    /// The inquiry: a new inquiry id; the progress text (with the enciphered settings file) kept under that id with
    /// the pass "&lt;id&gt; SD" by the data runtime's inquiry sink (the data folder's <c>inquiries/</c> on the desktop);
    /// the record's last play time; then the mail composer with the support address, the localized subject and the
    /// device-information body quoting the id. Does nothing without a valid support address (the button is hidden).
    /// </summary>
    public void OnOpenMailer()
    {
        if (isHiding || leaving) return;
        var host = LiveHost;
        string inquiryId = Guid.NewGuid().ToString("D");
        GameData data;
        try { data = GameDataManager.GameData; }
        catch (Exception e)
        {
            Log.Error($"The inquiry could not be prepared: {e.Message}");
            return;
        }
        string subject = this.Services().Words.Word(Const.MailSubjectId);
        string language = (this.Language()?.Language ?? LanguageDataType.English).ToString();
        string body = Const.MailBody(inquiryId, data.rankingObjectId, MailDeviceInfo.From(host, data, language));
        if (GameLinks.MailUrl(Const.MailAddress, subject, body) is not { } url)
        {
            Log.Warning("The build has no valid support address; no inquiry was made.");
            return;
        }
        data.lastPlayTime = GameTime.ToInstant(host.WallClock.UtcNow);

        string pass = inquiryId + " SD";
        string upload = "";
        string? kept = null;
        try
        {
            var runtime = this.Services().Data;
            upload = InquiryData(runtime);
            kept = runtime.LocalInquiries.Keep(new InquiryRecord(inquiryId, pass, upload, "", "", runtime.WallClock.UtcNow));
            runtime.SaveFailed.Host.UploadInquiry(pass, upload, "", "");
        }
        catch (Exception e) { Log.Error($"The inquiry could not be prepared: {e.Message}"); }
        LastInquiry = new SettingsInquiry(inquiryId, url, null, pass, upload, kept);
        LinkOpener.Open(host, url, opened =>
        {
            if (LastInquiry is { } last && last.InquiryId == inquiryId) LastInquiry = last with { MailOpened = opened };
        });
    }

    /// <summary>The stored progress text, and when the settings file exists a comma and that file's raw text enciphered.</summary>
    private static string InquiryData(DataRuntime runtime)
    {
        string text = runtime.GameData.GetGameDataString();
        if (!runtime.Storage.Exists(VorkaStorageFilename.Settings_Data)) return text;
        try
        {
            return text + "," + runtime.Cipher.Encrypt(runtime.Storage.LoadRawString(VorkaStorageFilename.Settings_Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning("The settings file could not be added to the inquiry.");
            return text;
        }
    }

    // ---- closing ----

    public override void Hide()
    {
        if (leaving) return;
        base.Hide();
    }

    /// <summary>End of the close animation: the settings are stored, then (one frame later) the queue goes on and the opener is called back.</summary>
    public override void OnHided()
    {
        if (leaving || closedInBackground) return;
        StoreSettings();
        FinishClosing(callback);
    }

    /// <summary>Stores the volumes, the channel switches and the vibration switch.</summary>
    private void StoreSettings()
    {
        if (this.Mixer() is { } sound)
        {
            // Volumes first: storing a volume re-derives the music's mute from it, the switch then has the last word.
            sound.SaveVolumeBGM();
            sound.SaveVolumeSE();
            sound.SaveVolumeVoice();
            sound.SaveEnabledBGM(sound.enabledBGM);
            sound.SaveEnabledSE(sound.enabledSE);
            sound.SaveEnabledVoice(sound.enabledVoice);
        }
        if (vibrationToggle != null)
        {
            bool on = vibrationToggle.IsOn;
            try { VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, on); }
            catch (Exception e) { Log.Error($"The vibration setting could not be stored: {e.Message}"); }
            LiveHost.Platform.VibrationEnabled = on;
        }
        if (ghostToggle != null)
        {
            try { VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.GhostTag, ghostToggle.IsOn); }
            catch (Exception e) { Log.Error($"The ghost setting could not be stored: {e.Message}"); }
        }
    }

    /// <summary>A stored on/off setting (on when none is stored or it cannot be read).</summary>
    private bool StoredSwitch(string tag, string what)
    {
        try { return VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, tag, true); }
        catch (Exception e)
        {
            Log.Error($"The {what} setting could not be read: {e.Message}");
            return true;
        }
    }

    /// <summary>Going to the background closes the dialog at once; what was changed stays in memory but is not stored.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || leaving || closedInBackground) return;
        closedInBackground = true;
        CloseImmediately(callback);
    }
}

/// <summary>The entry to the debug options: it hides itself and its button when created, so no player ever sees it.</summary>
public sealed class DebugOptionButton : Engine.Objects.Component
{
    public Button? debugButton;
    public bool isEnable = true;

    protected override void Awake()
    {
        isEnable = false;
        if (debugButton != null) debugButton.Enabled = false;
        GameObject.SetActive(false);
    }
}
