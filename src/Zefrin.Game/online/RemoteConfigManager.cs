using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The newest released desktop version, as the configured ranking server announces it in its settings: asked when the
/// manager starts and at every return from the background. Until an answer comes, and when the server announces
/// none, it is <see cref="DEFAULT_VERSION_CODE"/>, which the version check ignores. Without a configured server it
/// stays at the default. Lives on the persistent object for the whole run.
/// </summary>
public sealed class RemoteConfigManager : SceneSingleton<RemoteConfigManager>
{
    /// <summary>The value before any answer: no newer version known.</summary>
    public static readonly string DEFAULT_VERSION_CODE = "0.1.0";

    private string remoteVersionCodeDesktop = DEFAULT_VERSION_CODE;
    private bool isPause;

    /// <summary>Raised on the main thread when an answer changed the value.</summary>
    public event Action<string>? Updated;

    /// <summary>The server the current value came from (null while it is the default).</summary>
    public Uri? Source { get; private set; }

    /// <summary>The live manager when one exists, without the missing-instance log line.</summary>
    public static RemoteConfigManager? Current => ExistsInstance ? Instance : null;

    /// <summary>The newest released version known now (the default when there is no manager).</summary>
    public static string GetRemoteVersionCode() => Current?.remoteVersionCodeDesktop ?? DEFAULT_VERSION_CODE;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        Fetch();
    }

    /// <summary>Asks the configured server for the released version.</summary>
    public void Fetch()
    {
        if (BackendRequestManager.Current is not { IsConfigured: true } backend) return;
        var server = backend.BaseAddress;
        backend.BackendGetDesktopVersion(version =>
        {
            string value = string.IsNullOrWhiteSpace(version) ? DEFAULT_VERSION_CODE : version.Trim();
            bool changed = value != remoteVersionCodeDesktop;
            remoteVersionCodeDesktop = value;
            Source = value == DEFAULT_VERSION_CODE ? null : server;
            // Kept at once (not only when the game goes to the background): a desktop game may never go there.
            ReleasedVersion.Store(value, Source);
            if (changed) Updated?.Invoke(value);
        }, receiver: this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) isPause = true;
        else if (isPause)
        {
            isPause = false;
            Fetch();
        }
    }
}
