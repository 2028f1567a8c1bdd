using Zefrin.Engine.Core;
using Zefrin.Game.Data;

namespace Zefrin.Game.Services;

/// <summary>
/// The game's analytics events, written to the local event log of the running host's data runtime.
/// Each event is a name and a small parameter dictionary.
/// </summary>
public static partial class AnalyticsManager
{
    // A door to the running host: the analytics calls take no host (they are handed around as plain actions).
    private static AnalyticsEventLog Events => DataRuntime.Current.Analytics;

    /// <summary>A progress load fell back; the states are joined by "_" (one state stands alone).</summary>
    public static void DataLoadWarning(params GameDataManager.LoadState[] states) =>
        Events.DataLoadWarning(DataRuntime.Current.Log, states);

    /// <summary>A progress save failed in part: "state" is "&lt;position&gt; &lt;save state&gt;".</summary>
    public static void DataSaveWarning(string position, SaveState saveState) => Events.DataSaveWarning(position, saveState);
}
