using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Online;

/// <summary>
/// The player's set of five missions, kept in the progress record's <c>missionDictionary</c> (mission id to its
/// count, or -1 once its bonus was claimed, or -2 once the whole set's bonus was claimed). It lives on the persistent
/// object for the whole run. Play events reach it through the static members, which forward to the running host's
/// manager and do nothing when there is none (a scene run on its own, a test without the game's start-up).
/// <para>
/// A set is chosen from the mission table at the level that <see cref="GameData.clearedMissionCount"/> gives; that
/// count grows by one for every set whose bonus is claimed, so the missions get harder after every five full sets.
/// A new day (the last progress save before today's local midnight) replaces an unfinished set when the app starts
/// or returns from the background, and a finished one when the main screen starts.
/// </para>
/// </summary>
public sealed class MissionManager : SceneSingleton<MissionManager>
{
    /// <summary>Name of the random stream the sets are drawn from.</summary>
    public const string RandomStreamName = "Mission";

    /// <summary>Draws the sets; the host's "Mission" stream unless handed in.</summary>
    public RandomSource? random;

    /// <summary>Every mission row in table order; read from the mission table when the manager is created unless handed in.</summary>
    public List<MissionData>? missionDataList;

    /// <summary>The app went to the background; the set is looked at again on return.</summary>
    public bool isPause;

    /// <summary>The progress record the set lives in.</summary>
    public Func<GameData> gameData = static () => GameDataManager.GameData;

    /// <summary>
    /// The running scene's point total, when it has one (the game's entry wires the scene's point manager); null
    /// sends the points straight into the progress record.
    /// </summary>
    public Func<Action<int>?> scenePoints = static () => null;

    /// <summary>Shows the banner of a mission that has just reached its target (the completion banner unless handed in).</summary>
    public Action<MissionData>? notify;

    private List<MissionData> Rows => missionDataList ??= new List<MissionData>();

    /// <summary>The current set, in the order it was chosen.</summary>
    public OrderedDictionary<int, int> Missions
    {
        get
        {
            var data = gameData();
            return data.missionDictionary ??= new OrderedDictionary<int, int>();
        }
    }

    // ---- the static door used by the play events and the screens ----

    private static MissionManager? Live => ExistsInstance ? Instance : null;

    /// <summary>A "total" event: adds <paramref name="value"/> to the open missions of the category.</summary>
    public static void AddMissionCount(MissionCategory category, int value = 1) => Live?.Add(category, value);

    /// <summary>A "best" event: raises the open missions of the category to <paramref name="value"/>.</summary>
    public static void ReplaceMaxMissionCount(MissionCategory category, int value) => Live?.Raise(category, value);

    /// <summary>Whether a completed mission waits to be claimed (the marker on the mission button).</summary>
    public static bool CheckHasCompleted() => Live?.HasCompleted ?? false;

    /// <summary>Claims mission <paramref name="id"/> for its bonus; false when it is not in the set or not complete.</summary>
    public static bool MissionComplete(int id) => Live?.Complete(id) ?? false;

    /// <summary>Every mission of the set was claimed and the set's bonus waits.</summary>
    public static bool IsReceivableCompletedBonus => Live?.IsSetBonusReceivable ?? false;

    /// <summary>The set's bonus was claimed already.</summary>
    public static bool IsReceivedCompletedBonus => Live?.IsSetBonusReceived ?? false;

    /// <summary>Claims the set's bonus; false when it is not due.</summary>
    public static bool ReceiveCompletedBonus() => Live?.ReceiveSetBonus() ?? false;

    /// <summary>Called when the main scene starts: re-chooses a finished set on a new day.</summary>
    public static void TransitionUpdate() => Live?.OnMainSceneStart();

    /// <summary>The table row of mission <paramref name="id"/> (null when the table has no such row).</summary>
    public MissionData? Row(int id)
    {
        foreach (var row in Rows)
        {
            if (row.id == id) return row;
        }
        return null;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (CheckInstance()) return;
        random ??= LiveHost.Random.Get(RandomStreamName);
        if (missionDataList == null)
        {
            try { missionDataList = this.Services().Data.Tables.GetBaseDataList<MissionData>(Const.MissionDataSheet); }
            catch (DataTableException e)
            {
                LiveHost.Log.Error("Missions are off: " + e.Message);
                missionDataList = new List<MissionData>();
            }
        }
        Comeback();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            isPause = true;
            return;
        }
        if (!isPause) return;
        isPause = false;
        Comeback();
    }

    /// <summary>At start and on every return: a new day (or an empty or outdated set) brings a new set.</summary>
    public void Comeback()
    {
        var set = Missions;
        if (set.Count == 0 || IsNewDay() || set.Keys.Any(id => Row(id) == null)) ReChoose();
    }

    /// <summary>The main screen starts: a finished set (its bonus claimed) is replaced on a new day.</summary>
    public void OnMainSceneStart()
    {
        var set = Missions;
        if (IsNewDay() && set.Count > 0 && set.Values.All(v => v == Const.MissionStateReceivedCompletedBonus)) ReChoose();
    }

    /// <summary>Whether the last progress save lies before today's local midnight (the host's wall clock and zone).</summary>
    public bool IsNewDay()
    {
        var clock = LiveHost.WallClock;
        var zone = clock.LocalZone;
        DateTime today = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc), zone).Date;
        DateTime last = TimeZoneInfo.ConvertTimeFromUtc(GameTime.FromInstant(gameData().lastPlayTime), zone);
        return last < today;
    }

    /// <summary>
    /// A new set: <see cref="Const.MissionCount"/> different missions of the player's level, drawn by weight. When the
    /// level has too few rows with weight, the rest come from the other levels, so a thin table never leaves a gap.
    /// </summary>
    public void ReChoose()
    {
        int level = GameLogic.MissionLevel(gameData().clearedMissionCount);
        var set = Missions;
        set.Clear();
        var source = random ?? LiveHost.Random.Get(RandomStreamName);
        for (int i = 0; i < Const.MissionCount; i++)
        {
            var open = Rows.Where(r => !set.ContainsKey(r.id)).ToList();
            var sameLevel = open.Where(r => r.level == level).ToList();
            var chosen = sameLevel.RandomChooseRatio(open, source);
            if (chosen == null) break;
            set.Add(chosen.id, 0);
        }
    }

    // ---- counting ----

    /// <summary>
    /// Adds to every open mission of the category, in table order; a mission that reaches its target notifies once
    /// and counts no further. Claimed missions and non-positive amounts are left alone.
    /// </summary>
    public void Add(MissionCategory category, int value = 1)
    {
        if (value <= 0) return;
        var set = Missions;
        foreach (var row in Rows)
        {
            if (row.Category != category || !set.TryGetValue(row.id, out int count)) continue;
            if (count < 0 || count >= row.normaCount) continue;
            int next = (int)Math.Min(int.MaxValue, (long)count + value);
            set[row.id] = next;
            if (next >= row.normaCount) Notify(row);
        }
    }

    /// <summary>Raises every open mission of the category to a new best; crossing the target notifies once.</summary>
    public void Raise(MissionCategory category, int value)
    {
        var set = Missions;
        foreach (var row in Rows)
        {
            if (row.Category != category || !set.TryGetValue(row.id, out int count)) continue;
            if (count < 0 || count >= value) continue;
            set[row.id] = value;
            if (count < row.normaCount && value >= row.normaCount) Notify(row);
        }
    }

    private void Notify(MissionData row)
    {
        try
        {
            if (notify != null) notify(row);
            else MissionNotificationManager.Show(LiveHost, row);
        }
        catch (Exception e) { LiveHost.Log.Error("The mission banner failed: " + e.Message); }
    }

    // ---- questions and claims ----

    /// <summary>Some mission of the set reached its target and was not claimed yet.</summary>
    public bool HasCompleted => Missions.Any(e => e.Value >= 0 && Row(e.Key) is { } row && e.Value >= row.normaCount);

    /// <summary>Every mission of the set claimed, the set's bonus not yet (false for an empty set, which has no bonus).</summary>
    public bool IsSetBonusReceivable
    {
        get
        {
            var set = Missions;
            return set.Count > 0 && set.Values.All(v => v == Const.MissionStateReceivedBonus);
        }
    }

    /// <summary>The set's bonus was claimed (false for an empty set).</summary>
    public bool IsSetBonusReceived
    {
        get
        {
            var set = Missions;
            return set.Count > 0 && set.Values.All(v => v == Const.MissionStateReceivedCompletedBonus);
        }
    }

    /// <summary>
    /// Claims one complete mission: pays <see cref="GameLogic.MissionBonus"/> for its level and marks it claimed.
    /// A mission not in the set, not complete, or claimed already pays nothing.
    /// </summary>
    public bool Complete(int id)
    {
        var set = Missions;
        if (!set.TryGetValue(id, out int count) || Row(id) is not { } row) return false;
        if (count < 0 || count < row.normaCount) return false;
        set[id] = Const.MissionStateReceivedBonus;
        AddPoint(GameLogic.MissionBonus(row.level));
        return true;
    }

    /// <summary>
    /// Claims the set's bonus once all five were claimed: pays <see cref="GameLogic.AllMissionCompletedBonus"/> for the
    /// level of the set's last mission, marks the set, and counts one more cleared set.
    /// </summary>
    public bool ReceiveSetBonus()
    {
        if (!IsSetBonusReceivable) return false;
        var set = Missions;
        int level = SetLevel();
        foreach (int id in set.Keys.ToList()) set[id] = Const.MissionStateReceivedCompletedBonus;
        var data = gameData();
        data.clearedMissionCount = data.clearedMissionCount == int.MaxValue ? int.MaxValue : data.clearedMissionCount + 1;
        AddPoint(GameLogic.AllMissionCompletedBonus(level));
        return true;
    }

    /// <summary>The level of the set's last mission (1 when the set is empty or its row is gone).</summary>
    public int SetLevel()
    {
        var set = Missions;
        return set.Count > 0 && Row(set.GetAt(set.Count - 1).Key) is { } last ? last.level : 1;
    }

    /// <summary>Into the scene's point total when there is one (the main scene writes it back), else straight into the record.</summary>
    private void AddPoint(int point)
    {
        if (scenePoints() is { } add) add(point);
        else
        {
            var data = gameData();
            data.point = (int)Math.Clamp((long)data.point + point, 0, int.MaxValue);
        }
    }
}
