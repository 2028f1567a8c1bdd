using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// The pause dialog of a flight: it stops the game clock while open, offers the music and effect volumes and the
/// vibration switch, and lets the player resume or restart. Closing (the resume button or the back key) brings the
/// clock back to full speed over half a second of real time; the settings are stored when it has closed. A restart
/// is left to the caller, which reloads the scene. One pause dialog at a time: a request while one is open or
/// waiting is ignored.
/// </summary>
public sealed class PauseDialogManager : MainSceneDialogManager
{
    /// <summary>
    /// What the pause dialog calls: the restart button (the caller reloads the scene), after it has closed, and with
    /// the vibration switch as stored when it has closed (the flight in play follows it).
    /// </summary>
    public sealed record Request(Action? Restart, Action? Closed)
    {
        public Action<bool>? VibrationSet { get; init; }

        public static readonly Request None = new(null, null);
    }

    /// <summary>The value-cache entry the request waits under until the dialog wakes; owned by this dialog.</summary>
    public static readonly CacheKey<Request> RequestKey = new("PauseDialogRequest");
    public const int TitleTextId = 8101;
    public const int MusicTextId = 8102;
    public const int SoundEffectsTextId = 8103;
    public const int VibrationTextId = 8104;
    public const int ResumeTextId = 8105;
    public const int RestartTextId = 8106;

    /// <summary>Real seconds over which the clock comes back to full speed after closing.</summary>
    public const float ResumeSeconds = 0.5f;

    public Slider? sliderBGM, sliderSE;
    public Toggle? vibrationToggle;

    private Action callback = ActionExtensions.EmptyAction;
    private Action restartCallback = ActionExtensions.EmptyAction;
    private Action<bool> vibrationSet = static _ => { };
    private bool restarted;
    private bool enabledBGMAtOpen, enabledSEAtOpen;

    protected override GameScenes DialogScene => GameScenes.PauseDialog;

    /// <summary>The pause button may be shown: the dialog exists.</summary>
    public static bool IsAvailable => true;

    /// <summary>True from the request until the dialog has gone.</summary>
    // A door to the running host: the static opener ShowDialog(restart, callback) takes no host.
    public static bool IsOpenOrPending => DialogManager.Queue.IsOpenOrPending(GameScenes.PauseDialog);

    /// <summary>
    /// Queues the dialog. <paramref name="restartCallback"/> is called by the restart button (the caller reloads
    /// the scene); <paramref name="callback"/> after the dialog has closed; <paramref name="vibrationSet"/> with the
    /// vibration switch once it is stored.
    /// </summary>
    public static void ShowDialog(Action restartCallback, Action callback, Action<bool>? vibrationSet = null)
    {
        var dialogs = DialogManager.Queue;
        if (dialogs.IsOpenOrPending(GameScenes.PauseDialog)) return;
        dialogs.SetOpenOrPending(GameScenes.PauseDialog, true);
        OpenThroughQueue(GameScenes.PauseDialog, SceneType.Default, () =>
            LocalCacheManager.Save(RequestKey, new Request(restartCallback, callback) { VibrationSet = vibrationSet }));
    }

    protected override void Awake()
    {
        base.Awake();
        var request = LocalCacheManager.Load(RequestKey, Request.None);
        restartCallback = request.Restart ?? ActionExtensions.EmptyAction;
        callback = request.Closed ?? ActionExtensions.EmptyAction;
        vibrationSet = request.VibrationSet ?? (static _ => { });

        var sound = this.Mixer();
        enabledBGMAtOpen = sound?.IsEnabled(SoundType.BGM) ?? true;
        enabledSEAtOpen = sound?.IsEnabled(SoundType.SE) ?? true;
        SetSlider(sound, SoundType.BGM, sliderBGM);
        SetSlider(sound, SoundType.SE, sliderSE);
        if (vibrationToggle != null)
        {
            vibrationToggle.OnValueChanged.RemoveAllListeners();
            vibrationToggle.SetIsOnWithoutNotify(StoredVibration());
            vibrationToggle.OnValueChanged.AddListener(OnVibrationToggle);
        }

        // The flight stops; a ramp still running from an earlier pause must not start it again.
        TimeScaleRamp.For(LiveHost).Stop();
        LiveHost.Time.TimeScale = 0f;
        this.BackKey()?.SetAction(_ => Resume(), this);
    }

    /// <summary>The close (resume) button: runs the back action.</summary>
    public override void OnHide()
    {
        if (isHiding) return;
        if (this.BackKey()?.PopActionOf(this) != true) Resume();
    }

    /// <summary>The back action: close, and bring the clock back over half a second of real time.</summary>
    private void Resume()
    {
        if (isHiding || restarted) return;
        Hide();
        TimeScaleRamp.For(LiveHost).Run(ResumeSeconds);
    }

    /// <summary>Volume slider set-up: shows the channel's volume and follows the slider from then on.</summary>
    private static void SetSlider(SoundManager? sound, SoundType type, Slider? slider)
    {
        if (slider == null) return;
        slider.OnValueChanged.RemoveAllListeners();
        if (sound == null)
        {
            slider.Interactable = false;
            return;
        }
        float max = slider.MaxValue;
        slider.SetValueWithoutNotify(sound.GetVolume(type) * max);
        slider.OnValueChanged.AddListener(v => OnVolumeChanged(sound, type, v, max));
    }

    private static void OnVolumeChanged(SoundManager sound, SoundType type, float v, float max)
    {
        bool zero = IsZero(v, max);
        if (zero && sound.IsEnabled(type)) sound.EnabledSound(type, false);
        else if (!zero && !sound.IsEnabled(type)) sound.EnabledSound(type, true);
        sound.ChangeVolume(type, max > 0f ? Math.Clamp(v / max, 0f, 1f) : 0f);
    }

    private static bool IsZero(float v, float max) => MathF.Abs(v) <= MathF.Max(MathF.Abs(max), 1f) * 1e-5f;

    /// <summary>The vibration switch: switched on, the device vibrates once (10 ms) so the player feels it.</summary>
    public void OnVibrationToggle(bool value)
    {
        if (!value) return;
        NativeUtils.PlayTestPulse(LiveHost.Platform);
    }

    /// <summary>The restart button: the caller reloads the scene (and sets the clock); the dialog stays until then.</summary>
    public void OnRestart()
    {
        if (isHiding || restarted) return;
        restarted = true;
        // The dialog stays on the screen until the scene goes; the back key has nothing left to do here.
        SwallowBackKey();
        restartCallback();
    }

    /// <summary>After the close animation: store the settings, apply the switch to the flying fish, then the caller moves on.</summary>
    public override void OnHided()
    {
        StoreSettings();
        FinishClosing(() =>
        {
            Gone();
            callback();
        });
    }

    private void StoreSettings()
    {
        if (this.Mixer() is { } sound)
        {
            sound.SaveVolumeBGM();
            sound.SaveVolumeSE();
            // A slider dragged to 0 (or back up) switched its channel; keep that switch for the next run too. The
            // switch is applied last, after the volumes, so a channel the player switched off stays silent.
            bool music = sound.IsEnabled(SoundType.BGM), effects = sound.IsEnabled(SoundType.SE);
            if (music != enabledBGMAtOpen) sound.SaveEnabledBGM(music);
            else sound.SwitchSound(SoundType.BGM, music);
            if (effects != enabledSEAtOpen) sound.SaveEnabledSE(effects);
            else sound.SwitchSound(SoundType.SE, effects);
        }
        if (vibrationToggle == null) return;
        bool on = vibrationToggle.IsOn;
        try { VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, on); }
        catch (Exception e) { Log.Error($"The vibration setting could not be stored: {e.Message}"); }
        LiveHost.Platform.VibrationEnabled = on;
        vibrationSet(on);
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

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Gone();
    }

    private void Gone()
    {
        if (Host is { } host) GameServices.Of(host).Dialogs.SetOpenOrPending(GameScenes.PauseDialog, false);
    }
}
