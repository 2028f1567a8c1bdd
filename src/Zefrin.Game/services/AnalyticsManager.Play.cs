using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Services;

/// <summary>The play events of the analytics log: best distances, throws and watched videos, in coarse buckets.</summary>
public static partial class AnalyticsManager
{
    private static readonly int[] PlayCountBounds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16, 18, 20, 25, 30, 35, 40, 50, 60, 80, 100 };

    /// <summary>The bucket of a count: the index of the first bound at or above it, 26 past the last.</summary>
    public static int PlayCountMapping(int count)
    {
        for (int i = 0; i < PlayCountBounds.Length; i++)
            if (PlayCountBounds[i] >= count) return i;
        return PlayCountBounds.Length;
    }

    /// <summary>The bucket of an upgrade level: tens, counted from 1.</summary>
    public static int LevelMapping(int level) => level / 10 + 1;

    /// <summary>A new best distance, before it is stored: one event per thousand newly passed.</summary>
    public static void UpdateBest(GameData gameData, float best, int fishingRodLevel, int powerLevel, int bounceLevel, int comebackBonusLevel)
    {
        // A door to the running host: the play events are written only while a host runs, and their calls take none.
        if (RunningHost.Current == null) return;
        // Distances out of range (not finite, negative, beyond any flight) would make this loop run for ever.
        long newThousands = Thousands(best);
        long oldThousands = Thousands(gameData.maxFlyingDistance);
        if (newThousands - oldThousands > MaxBestEvents) oldThousands = newThousands - MaxBestEvents;
        for (long k = oldThousands + 1; k <= newThousands; k++)
        {
            Events.Write("UpdateBest", new Dictionary<string, object?>
            {
                ["distance"] = (int)k,
                ["daily_bonus_count"] = gameData.dailyBonusCount,
                ["ad_count"] = gameData.adCount,
                ["fishing_rod_level"] = LevelMapping(fishingRodLevel),
                ["power_level"] = LevelMapping(powerLevel),
                ["bounce_level"] = LevelMapping(bounceLevel),
                ["comeback_bonus_level"] = LevelMapping(comebackBonusLevel),
            });
        }
    }

    /// <summary>At most this many "UpdateBest" events for one new best (a flight passes a few dozen thousands).</summary>
    public const int MaxBestEvents = 1000;

    private static long Thousands(float distance) =>
        float.IsFinite(distance) && distance > 0f ? (long)(Math.Min(distance, GameData.MaxStoredDistance) / 1000f) : 0;

    /// <summary>A credited throw.</summary>
    public static void JumpEnd(int jumpCount, float distance, int totalLevel)
    {
        WriteWhileRunning("JumpEnd", new Dictionary<string, object?>
        {
            ["jump_count"] = PlayCountMapping(jumpCount),
            ["distance"] = (int)(distance / 1000f),
            ["total_level"] = PlayCountMapping(totalLevel),
        });
    }

    /// <summary>A rewarded video watched to its reward.</summary>
    public static void ShowAd(string adType)
    {
        WriteWhileRunning("ShowAd", new Dictionary<string, object?> { ["ad_type"] = adType });
    }

    /// <summary>The answer to the review request: true when the player went to rate the game, false when declined.</summary>
    public static void ReviewTransition(bool transition)
    {
        WriteWhileRunning("ReviewTransition", new Dictionary<string, object?> { ["transition"] = transition });
    }

    /// <summary>Play events come from the running game; code running without a host has no log to write to.</summary>
    private static void WriteWhileRunning(string name, Dictionary<string, object?> parameters)
    {
        if (RunningHost.Current != null) Events.Write(name, parameters);
    }
}
