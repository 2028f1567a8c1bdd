using System.Globalization;
using System.Runtime.Serialization;
using Zefrin.Engine.Timing;

namespace Zefrin.Game.Data;

/// <summary>
/// The player's progress: the one record that <see cref="GameDataManager"/> loads, hands to every caller and
/// writes back whole. Other parts of the game change its members in place. The persisted members carry the
/// element names "Data0".."Data21" in the stored form (see <see cref="GameDataXml"/>).
/// </summary>
[DataContract(Name = "GameData", Namespace = "")]
public sealed class GameData
{

    [DataMember(Name = "Data0")]
    public long beginPlayTime;
    [DataMember(Name = "Data1")]
    public string lastPlayedVersion = Const.DefaultAppVersion;
    [DataMember(Name = "Data2")]
    public long lastPlayTime;
    [DataMember(Name = "Data3")]
    public int point;
    [DataMember(Name = "Data4")]
    public float maxFlyingDistance;
    [DataMember(Name = "Data5")]
    public int jumpCount;
    [DataMember(Name = "Data6")]
    public int fishingRodLevel = 1;
    [DataMember(Name = "Data7")]
    public int powerLevel = 1;
    [DataMember(Name = "Data8")]
    public int bounceLevel = 1;
    [DataMember(Name = "Data9")]
    public int comebackBonusLevel = 1;
    [DataMember(Name = "Data10")]
    public long comebackBonusTime;
    [DataMember(Name = "Data11")]
    public float comebackBonusTimeDiff;
    [DataMember(Name = "Data12")]
    public string[]? landedLandmarkArray;
    [DataMember(Name = "Data13")]
    private KeyValueOfintint[]? missionArray;
    [DataMember(Name = "Data14")]
    public int clearedMissionCount;
    [DataMember(Name = "Data15")]
    public int dailyBonusCount;
    [DataMember(Name = "Data16")]
    public long lastDailyBonusTime = GameTime.Never;
    [DataMember(Name = "Data18")]
    public string rankingObjectId = "";
    [DataMember(Name = "Data19")]
    public string rankingName = "";
    [DataMember(Name = "Data20")]
    public int abuser;
    [DataMember(Name = "Data21")]
    public int adCount;

    /// <summary>Landmarks landed on, each "obstacleId_loopCount"; present once <see cref="PreDeserialize"/> ran.</summary>
    public List<string> landedLandmarkList = null!;

    /// <summary>Mission id to progress (or a received mark), in the order the missions were added.</summary>
    public OrderedDictionary<int, int> missionDictionary = null!;

    /// <summary>A new record created at <paramref name="utcNow"/>.</summary>
    public GameData(DateTime utcNow)
    {
        long now = GameTime.ToInstant(utcNow);
        beginPlayTime = now;
        lastPlayTime = now;
        comebackBonusTime = now;
    }

    /// <summary>The serialised mission array (stale between saves; only the writer and reader touch it).</summary>
    internal KeyValueOfintint[]? MissionArray
    {
        get => missionArray;
        set => missionArray = value;
    }

    public int MissionCount => missionDictionary?.Count ?? 0;

    /// <summary>
    /// The clock of the data runtime that made or loaded this record (its store sets it); the record's days are
    /// counted on it. Not stored.
    /// </summary>
    internal IWallClock? Clock { get; set; }

    /// <summary>
    /// Whether today's local date (the clock and zone of the runtime that keeps this record; the machine's for a
    /// record no store has seen) is later than the local date of the last daily bonus.
    /// </summary>
    public bool IsReceivableDailyBonus =>
        IsReceivableDailyBonusAt(Clock?.UtcNow ?? DateTime.UtcNow, Clock?.LocalZone ?? TimeZoneInfo.Local);

    /// <summary>The daily bonus rule at a given time and zone.</summary>
    public bool IsReceivableDailyBonusAt(DateTime utcNow, TimeZoneInfo zone)
    {
        DateTime today = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), zone).Date;
        DateTime last = TimeZoneInfo.ConvertTimeFromUtc(GameTime.FromInstant(lastDailyBonusTime), zone).Date;
        return today > last;
    }

    /// <summary>Copies the two collections into their serialised arrays; runs before every write.</summary>
    public void PreSerialize()
    {
        landedLandmarkArray = landedLandmarkList == null ? Array.Empty<string>() : landedLandmarkList.ToArray();
        missionArray = missionDictionary == null
            ? Array.Empty<KeyValueOfintint>()
            : missionDictionary.Select(e => new KeyValueOfintint(e)).ToArray();
    }

    /// <summary>Rebuilds the two collections from their arrays (empty when absent); runs after every read.</summary>
    public void PreDeserialize()
    {
        landedLandmarkList = landedLandmarkArray == null ? new List<string>() : new List<string>(landedLandmarkArray);
        missionDictionary = new OrderedDictionary<int, int>();
        if (missionArray == null) return;
        foreach (var item in missionArray)
        {
            // A repeated id keeps its first value, as adding it twice to a map would refuse the second.
            missionDictionary.TryAdd(item.Key, item.Value);
        }
    }

    public void OnDeserialized() => PreDeserialize();

    /// <summary>Runs after a data-contract reader filled the record (the constructor does not run there).</summary>
    [OnDeserialized]
    private void OnDeserializedContract(StreamingContext context) => PreDeserialize();

    public bool ExistsLandedLandmark(int obstacleId, int loopCount) =>
        landedLandmarkList != null && landedLandmarkList.Contains(LandmarkKey(obstacleId, loopCount), StringComparer.Ordinal);

    public void AddLandedLandmark(int obstacleId, int loopCount)
    {
        landedLandmarkList ??= new List<string>();
        landedLandmarkList.Add(LandmarkKey(obstacleId, loopCount));
    }

    internal static string LandmarkKey(int obstacleId, int loopCount) =>
        obstacleId.ToString(CultureInfo.InvariantCulture) + "_" + loopCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Read from a document that lacked some persisted members (they read as zero); never stored.</summary>
    internal bool IsPartial { get; set; }

    /// <summary>The largest best distance a record may hold; a flight never comes near it.</summary>
    public const float MaxStoredDistance = 1e9f;

    /// <summary>
    /// Repairs what a damaged, older or edited record can hold, member by member, into its legal range: levels from 1
    /// to their limits, counts and points 0 or more, distances and times finite and 0 or more (the absence no longer
    /// than the comeback bonus counts), instants that decode, mission values a count or a received mark, a version
    /// text that is a version and texts without control characters. Returns what was repaired ("member: old → new"),
    /// empty when nothing was.
    /// </summary>
    internal List<string> Normalize(DateTime utcNow)
    {
        var repaired = new List<string>();
        void Int(string name, ref int v, int min, int max)
        {
            int fixedValue = Math.Clamp(v, min, max);
            if (fixedValue == v) return;
            repaired.Add($"{name}: {v} → {fixedValue}");
            v = fixedValue;
        }
        void Float(string name, ref float v, float max)
        {
            float fixedValue = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, max);
            if (fixedValue.Equals(v)) return;
            repaired.Add($"{name}: {v.ToString(CultureInfo.InvariantCulture)} → {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            v = fixedValue;
        }
        void Instant(string name, ref long v, long fallback)
        {
            if (IsSaneInstant(v)) return;
            repaired.Add($"{name}: {v} → {fallback}");
            v = fallback;
        }
        string Text(string name, string? v)
        {
            string fixedValue = StripControl(v ?? "");
            if (v != null && fixedValue != v) repaired.Add($"{name}: control characters removed");
            return fixedValue;
        }

        Int(nameof(point), ref point, 0, int.MaxValue);
        Float(nameof(maxFlyingDistance), ref maxFlyingDistance, MaxStoredDistance);
        Int(nameof(jumpCount), ref jumpCount, 0, int.MaxValue);
        Int(nameof(fishingRodLevel), ref fishingRodLevel, 1, Const.UpgradeLevelLimitFishingRod);
        Int(nameof(powerLevel), ref powerLevel, 1, Const.UpgradeLevelLimitPower);
        Int(nameof(bounceLevel), ref bounceLevel, 1, Const.UpgradeLevelLimitBounce);
        Int(nameof(comebackBonusLevel), ref comebackBonusLevel, 1, Const.UpgradeLevelLimitComebackBonus);
        Float(nameof(comebackBonusTimeDiff), ref comebackBonusTimeDiff, Const.MaxComebackBonusTime);
        Int(nameof(clearedMissionCount), ref clearedMissionCount, 0, int.MaxValue);
        Int(nameof(dailyBonusCount), ref dailyBonusCount, 0, int.MaxValue);
        Int(nameof(adCount), ref adCount, 0, int.MaxValue);
        long now = GameTime.ToInstant(utcNow);
        Instant(nameof(beginPlayTime), ref beginPlayTime, now);
        Instant(nameof(lastPlayTime), ref lastPlayTime, now);
        Instant(nameof(comebackBonusTime), ref comebackBonusTime, now);
        Instant(nameof(lastDailyBonusTime), ref lastDailyBonusTime, GameTime.Never);
        if (!VersionText.IsComparableVersion(lastPlayedVersion))
        {
            repaired.Add($"{nameof(lastPlayedVersion)}: not a version → {Const.DefaultAppVersion}");
            lastPlayedVersion = Const.DefaultAppVersion;
        }
        rankingObjectId = Text(nameof(rankingObjectId), rankingObjectId);
        rankingName = Text(nameof(rankingName), rankingName);
        if (landedLandmarkList != null)
        {
            for (int i = 0; i < landedLandmarkList.Count; i++)
                landedLandmarkList[i] = Text(nameof(landedLandmarkList), landedLandmarkList[i]);
        }
        if (missionDictionary != null)
        {
            foreach (var key in missionDictionary.Keys.ToList())
            {
                int v = missionDictionary[key];
                if (v >= Const.MissionStateReceivedCompletedBonus) continue;
                repaired.Add($"mission {key}: {v} → 0");
                missionDictionary[key] = 0;
            }
        }
        return repaired;
    }

    /// <summary>Whether an instant decodes: "never", or ticks within the calendar with the UTC or unspecified kind.</summary>
    internal static bool IsSaneInstant(long instant)
    {
        if (instant == GameTime.Never) return true;
        long kind = (long)((ulong)instant >> 62);
        long ticks = instant & 0x3FFFFFFFFFFFFFFF;
        return kind <= 1 && ticks <= DateTime.MaxValue.Ticks;
    }

    /// <summary>The text without control characters (which the record's document cannot carry back).</summary>
    internal static string StripControl(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        return string.Concat(text.Where(c => !char.IsControl(c)));
    }
}
