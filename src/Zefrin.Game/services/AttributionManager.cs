using Zefrin.Engine.Objects;

namespace Zefrin.Game.Services;

/// <summary>
/// Stands for the install-attribution connection, which the desktop build does not make: an install id is drawn once
/// and kept in the preference store, and each connection (the first enable and every return from the background) is
/// one log line naming it. Nothing leaves the machine and no key is involved. The same component adds up the real
/// seconds of play, one "PlaySession" event per stretch that ends in the background or at quit.
/// </summary>
public sealed class AttributionManager : Component
{
    /// <summary>Preference key of the install id.</summary>
    public const string InstallIdKey = "AttributionInstallId";

    private bool connectedOnce;
    private double sessionStart;

    /// <summary>The install id of this data folder (drawn on first use).</summary>
    public string InstallId
    {
        get
        {
            var prefs = Data.DataRuntime.For(LiveHost).Preferences;
            string id = prefs.GetString(InstallIdKey);
            if (!Guid.TryParseExact(id, "N", out _))
            {
                id = Guid.NewGuid().ToString("N");
                prefs.SetString(InstallIdKey, id);
                try { prefs.Save(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The install id could not be saved yet: {e.Message}");
                }
            }
            return id;
        }
    }

    /// <summary>Real seconds of the stretch of play going on now (not in the log yet).</summary>
    public double RunningSeconds => double.IsNaN(sessionStart) || Host == null ? 0 : Time.UnscaledTime - sessionStart;

    protected override void OnEnable()
    {
        sessionStart = Time.UnscaledTime;
        if (connectedOnce) return;
        connectedOnce = true;
        Connect();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) EndSession();
        else
        {
            sessionStart = Time.UnscaledTime;
            Connect();
        }
    }

    protected override void OnDestroy() => EndSession();

    private void EndSession()
    {
        if (double.IsNaN(sessionStart)) return;
        AnalyticsManager.PlaySession(LiveHost, Time.UnscaledTime - sessionStart);
        sessionStart = double.NaN;
    }

    private void Connect() => Log.Info($"Install attribution: install {InstallId} (kept on this machine).");
}
