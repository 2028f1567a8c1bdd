using System.Reflection;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Platform;

/// <summary>What every platform shares: URL checking, vibration gating and the alert queue.</summary>
public abstract class PlatformBase : IPlatform
{
    private readonly Queue<AlertRequest> alerts = new();
    private MainThreadQueue? mainThread;

    public abstract string DeviceLanguage { get; }
    public abstract string AppVersion { get; }
    public abstract string DeviceModel { get; }
    public abstract string OperatingSystemText { get; }
    public virtual IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public bool VibrationEnabled { get; set; } = true;

    public event Action<VibrationRequest>? VibrationRequested;
    public event Action<AlertRequest>? AlertRequested;

    /// <summary>Whether <paramref name="url"/> is an absolute https, http or mailto link without control characters.</summary>
    public static bool IsAllowedUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (char ch in url)
            if (char.IsControl(ch) || ch == ' ') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return uri.OriginalString.Length > "mailto:".Length;
        return (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(uri.Host);
    }

    public void OpenUrl(string url, Action<bool>? done = null)
    {
        if (!IsAllowedUrl(url))
        {
            OnRefusedUrl(url);
            Report(done, false);
            return;
        }
        Launch(url, opened => Report(done, opened));
    }

    public void OpenFolder(string path, Action<bool>? done = null)
    {
        if (!IsAllowedFolder(path))
        {
            OnRefusedUrl(path);
            Report(done, false);
            return;
        }
        Launch(new Uri(Path.GetFullPath(path)).AbsoluteUri, opened => Report(done, opened));
    }

    /// <summary>Whether <paramref name="path"/> is an absolute path without control characters naming an existing folder.</summary>
    public static bool IsAllowedFolder(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Length > 4096 || !Path.IsPathFullyQualified(path)) return false;
        foreach (char ch in path)
            if (char.IsControl(ch)) return false;
        return Directory.Exists(path);
    }

    public void Attach(MainThreadQueue queue) => mainThread = queue;

    /// <summary>
    /// Opens an already checked link and calls <paramref name="finished"/> once with the real outcome, from any
    /// thread (the base class carries it to the main thread).
    /// </summary>
    protected abstract void Launch(string url, Action<bool> finished);

    /// <summary>Carries an outcome to the main thread's queue (at once when no host has attached one).</summary>
    private void Report(Action<bool>? done, bool opened)
    {
        if (done == null) return;
        if (mainThread is { } queue) queue.Post(() => done(opened));
        else done(opened);
    }

    protected virtual void OnRefusedUrl(string? url) { }

    public bool Vibrate(float seconds = 0.2f, float strength = 1f)
    {
        if (!VibrationEnabled || !(seconds > 0f)) return false;
        var request = new VibrationRequest(Math.Min(seconds, 5f), Math.Clamp(float.IsNaN(strength) ? 1f : strength, 0f, 1f));
        OnVibrate(request);
        VibrationRequested?.Invoke(request);
        return true;
    }

    protected virtual void OnVibrate(VibrationRequest request) { }

    public void ShowAlert(string title, string message, string button = "OK")
    {
        var alert = new AlertRequest(title ?? "", message ?? "", string.IsNullOrEmpty(button) ? "OK" : button);
        alerts.Enqueue(alert);
        AlertRequested?.Invoke(alert);
    }

    public bool TryTakeAlert(out AlertRequest alert) => alerts.TryDequeue(out alert);

    /// <summary>The version of the entry program (its informational version without a build suffix), or "0.0.0".</summary>
    public static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
