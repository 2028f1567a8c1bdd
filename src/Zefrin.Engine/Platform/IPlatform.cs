namespace Zefrin.Engine.Platform;

/// <summary>A request to shake the device: the backend turns it into gamepad rumble, else a short screen shake.</summary>
public readonly record struct VibrationRequest(float Seconds, float Strength);

/// <summary>A modal message the game's UI shows over everything until dismissed.</summary>
public readonly record struct AlertRequest(string Title, string Message, string Button);

/// <summary>
/// The services of the machine the game runs on (<c>host.Platform</c>). Main thread only unless stated.
/// </summary>
public interface IPlatform
{
    /// <summary>
    /// Hands a web or mail link to the user's program for it. Only https, http and mailto are accepted. The real
    /// outcome (whether the program that opens links reported success) arrives later through <paramref name="done"/>,
    /// on the main thread, at the start of a later frame; a refused link reports false the same way.
    /// </summary>
    void OpenUrl(string url, Action<bool>? done = null);

    /// <summary>
    /// Shows a folder of this machine in the user's file manager, through the same opener as links. Only an absolute
    /// path of an existing folder is accepted; the real outcome arrives through <paramref name="done"/> as with
    /// <see cref="OpenUrl"/>.
    /// </summary>
    void OpenFolder(string path, Action<bool>? done = null);

    /// <summary>
    /// The host calls this once when it takes the platform: outcomes of work done off the main thread (the link
    /// opener) come back through <paramref name="mainThread"/>.
    /// </summary>
    void Attach(Core.MainThreadQueue mainThread);

    /// <summary>The user's language as "ll_CC" or "ll" (e.g. "ja_JP"), never empty ("en" when unknown).</summary>
    string DeviceLanguage { get; }

    /// <summary>The game's version text, e.g. "1.4.0".</summary>
    string AppVersion { get; }

    /// <summary>A short text naming the machine.</summary>
    string DeviceModel { get; }

    /// <summary>A short text naming the operating system.</summary>
    string OperatingSystemText { get; }

    /// <summary>While false (the player's setting), <see cref="Vibrate"/> does nothing.</summary>
    bool VibrationEnabled { get; set; }

    /// <summary>Asks for a vibration; returns false when vibration is off.</summary>
    bool Vibrate(float seconds = 0.2f, float strength = 1f);

    /// <summary>Raised for each accepted vibration (the backend listens).</summary>
    event Action<VibrationRequest>? VibrationRequested;

    IClipboard Clipboard { get; }

    /// <summary>Asks the UI to show a modal alert (<see cref="AlertRequested"/>, and queued for <see cref="TryTakeAlert"/>).</summary>
    void ShowAlert(string title, string message, string button = "OK");

    event Action<AlertRequest>? AlertRequested;

    /// <summary>The oldest alert not yet shown, for a UI that polls.</summary>
    bool TryTakeAlert(out AlertRequest alert);
}

/// <summary>Text clipboard access (main thread); the window backend supplies the system one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard kept in memory (headless runs, or before the window exists).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
