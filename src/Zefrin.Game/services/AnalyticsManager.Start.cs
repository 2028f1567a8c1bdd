using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Services;

/// <summary>The start-up event and the player's own records kept in the local log.</summary>
public static partial class AnalyticsManager
{
    /// <summary>Name of the local event that keeps one throw for the records panel.</summary>
    public const string ThrowRecordEvent = PlayRecords.ThrowRecordEvent;

    /// <summary>Name of the local event that keeps the real seconds of one stretch of play.</summary>
    public const string PlaySessionEvent = PlayRecords.PlaySessionEvent;

    /// <summary>
    /// Once at start, before the first scene: the version, and the integrity check's two flags. A desktop build has no
    /// platform check that could vouch for it, so both are false: not genuine as far as anyone can tell, and no check
    /// available.
    /// </summary>
    public static bool Initialize(GameHost host) =>
        DataRuntime.For(host).Analytics.Write("Initialize", new Dictionary<string, object?>
        {
            ["version"] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Ver {0}", host.Platform.AppVersion),
            ["genuine"] = false,
            ["genuine_check_available"] = false,
        });

    /// <summary>One credited throw for the player's records: the distance in metres and the best combo of the flight.</summary>
    public static void ThrowRecord(float distance, int bestCombo)
    {
        WriteWhileRunning(ThrowRecordEvent, new Dictionary<string, object?>
        {
            ["distance"] = float.IsFinite(distance) ? MathF.Max(0f, distance) : 0f,
            ["combo"] = Math.Max(0, bestCombo),
        });
    }

    /// <summary>A stretch of play ended (the game went to the background or quit) after <paramref name="seconds"/> real seconds.</summary>
    public static void PlaySession(GameHost host, double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        DataRuntime.For(host).Analytics.Write(PlaySessionEvent, new Dictionary<string, object?> { ["seconds"] = Math.Round(seconds, 1) });
    }
}
