using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>The device pulses a press or an animation event may ask for.</summary>
public enum VibrationType
{
    None = 0,
    Once = 1,
    OnceStrong = 2,
    OnceWeak = 3,
    DoubleStrong = 4,
    DoubleWeak = 5,
    Triple = 6,
}

/// <summary>Shared plumbing of the press receivers: effect names, the vibration setting and the pulses.</summary>
public static class PressFeedback
{
    public const string SEFormat = "Sounds/SE/{0}";
    public const string VoiceFormat = "Sounds/VOICE/{0}";

    /// <summary>Plays "Sounds/SE/{name}" once (no copy limit, full volume) through the host's sound; nothing for an empty name or without a host.</summary>
    public static void PlaySE(GameHost? host, string? filename)
    {
        if (string.IsNullOrEmpty(filename) || host == null) return;
        GameServices.Of(host).Sound.PlaySE(string.Format(SEFormat, filename), 0, 1f, 1f);
    }

    public static void PlayVoice(GameHost? host, string? filename)
    {
        if (string.IsNullOrEmpty(filename) || host == null) return;
        GameServices.Of(host).Sound.PlayVoice(string.Format(VoiceFormat, filename), 0, 1f, 1f);
    }

    /// <summary>One name of <paramref name="names"/>, drawn from the host's "ui" random stream.</summary>
    public static string? PickRandom(GameHost? host, string[]? names)
    {
        if (names == null || names.Length == 0) return null;
        if (names.Length == 1) return names[0];
        var random = host?.Random.Get("ui");
        return names[random?.Range(0, names.Length) ?? 0];
    }

    /// <summary>The player's vibration setting ("Vibration" in the settings file, on by default and when unreadable).</summary>
    public static bool IsVibrationEnabled(GameHost host)
    {
        try { return GameServices.Of(host).Vibration.IsEnabled; }
        catch (Exception) { return true; }
    }

    /// <summary>Vibrates with <paramref name="type"/> through the host's vibration when the setting allows it.</summary>
    public static void Vibrate(GameHost? host, VibrationType type)
    {
        if (type == VibrationType.None || host == null || !IsVibrationEnabled(host)) return;
        GameServices.Of(host).Vibration.Play(type);
    }
}

/// <summary>
/// Gives the button on its object a press sound (and optional voice and vibration). It hooks itself to the
/// button's click, so a disabled or non-interactable button stays silent.
/// </summary>
public sealed class ButtonEventReceiver : Component
{
    public string onClickPlaySEFilename = "";
    public string[] randomPlaySEFilenames = Array.Empty<string>();
    public string[] randomPlayVoiceFilenames = Array.Empty<string>();
    public VibrationType vibrationType;

    private Button? button;

    public ButtonEventReceiver() { }

    public ButtonEventReceiver(string onClickPlaySEFilename) => this.onClickPlaySEFilename = onClickPlaySEFilename;

    /// <summary>The usual press pop, "se_01_button".</summary>
    public static ButtonEventReceiver Press() => new(UISounds.Button);

    /// <summary>The back / close sound, "se_27_cancel".</summary>
    public static ButtonEventReceiver Cancel() => new(UISounds.Cancel);

    protected override void Awake() => Hook();

    // The button may be added after this component; catch it on the first frame.
    protected override void Start() => Hook();

    private void Hook()
    {
        if (button != null) return;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnClick);

    /// <summary>What a click does: random effect, random voice, the fixed effect, then the vibration.</summary>
    public void OnClick()
    {
        if (randomPlaySEFilenames.Length > 0) PressFeedback.PlaySE(Host, PressFeedback.PickRandom(Host, randomPlaySEFilenames));
        if (randomPlayVoiceFilenames.Length > 0) PressFeedback.PlayVoice(Host, PressFeedback.PickRandom(Host, randomPlayVoiceFilenames));
        if (!string.IsNullOrEmpty(onClickPlaySEFilename)) PressFeedback.PlaySE(Host, onClickPlaySEFilename);
        PressFeedback.Vibrate(Host, vibrationType);
    }
}

/// <summary>Plays its effect (and vibrates) when the toggle on its object turns on; turning off is silent.</summary>
public sealed class ToggleEventReceiver : Component
{
    public string onClickPlaySEFilename = "";
    public VibrationType vibrationType;

    private Toggle? toggle;

    protected override void Awake() => Hook();
    protected override void Start() => Hook();

    private void Hook()
    {
        if (toggle != null) return;
        toggle = GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => toggle?.OnValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(bool isOn)
    {
        if (!isOn) return;
        PressFeedback.PlaySE(Host, onClickPlaySEFilename);
        PressFeedback.Vibrate(Host, vibrationType);
    }
}

/// <summary>
/// Plays its effect as the slider on its object moves: once for every <see cref="tickStep"/> of its range the value
/// has moved since the last tick, and at either end, so a drag ticks like a notched dial instead of buzzing every frame.
/// </summary>
public sealed class SliderEventReceiver : Component
{
    public string onClickPlaySEFilename = "";

    /// <summary>The part of the slider's range between two ticks (0 ticks at every change).</summary>
    public float tickStep = 0.1f;

    private float lastTick = float.NaN;

    private Slider? slider;

    protected override void Awake() => Hook();
    protected override void Start() => Hook();

    private void Hook()
    {
        if (slider != null) return;
        slider = GetComponent<Slider>();
        slider?.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(float value)
    {
        if (slider == null) return;
        float range = slider.MaxValue - slider.MinValue;
        bool atEnd = value <= slider.MinValue || value >= slider.MaxValue;
        bool due = float.IsNaN(lastTick) || Math.Abs(value - lastTick) >= tickStep * range || (atEnd && value != lastTick);
        if (!due) return;
        lastTick = value;
        PressFeedback.PlaySE(Host, onClickPlaySEFilename);
    }
}

/// <summary>The effect names the controls use.</summary>
public static class UISounds
{
    public const string Button = "se_01_button";
    public const string Cancel = "se_27_cancel";
    public const string Toggle = "se_30_toggle";
    public const string Slider = "se_31_slider";

    /// <summary>Names of buttons that back out of something (they get the cancel sound).</summary>
    private static readonly string[] CancelNames = { "Close", "Back", "No", "Cancel" };

    /// <summary>The press sound of a button named <paramref name="buttonName"/>: cancel for close / back / no, else the pop.</summary>
    public static string ForButton(string? buttonName) =>
        buttonName != null && CancelNames.Any(n => string.Equals(n, buttonName, StringComparison.OrdinalIgnoreCase)) ? Cancel : Button;

    /// <summary>A press receiver with the sound <see cref="ForButton"/> picks.</summary>
    public static ButtonEventReceiver ReceiverFor(string? buttonName) => new(ForButton(buttonName));
}
