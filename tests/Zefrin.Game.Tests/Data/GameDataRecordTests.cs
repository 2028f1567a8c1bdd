/*
 * Checks the saved player record and the keyed in-memory cache. Most record tests build a
 * GameData, call PreDeserialize before using its list and dictionary, and call PreSerialize before
 * ToXml, so that the written arrays match the live collections. A record read with FromXml needs
 * PreDeserialize again before its collections are compared. Times are passed in as fixed UTC
 * values and a zone, so the bonus tests do not depend on the machine's clock or region.
 */
using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Data;

public class GameDataRecordTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_new_record_has_the_starting_values()
    {
        var d = new GameData(Now);
        d.PreDeserialize();
        Assert.Equal((1, 1, 1, 1), (d.fishingRodLevel, d.powerLevel, d.bounceLevel, d.comebackBonusLevel));
        Assert.Equal((0, 0f, 0), (d.point, d.maxFlyingDistance, d.jumpCount));
        Assert.Equal(("", ""), (d.rankingObjectId, d.rankingName));
        Assert.Equal(GameTime.Never, d.lastDailyBonusTime);
        Assert.Equal(Now, GameTime.FromInstant(d.beginPlayTime));
        // The mask keeps the top two bits of the stored long. Only bit 62 may be set, the pattern
        // DateTime.ToBinary gives a UTC time, so the kind is stored together with the ticks.
        Assert.Equal(0x4000000000000000L, d.beginPlayTime & unchecked((long)0xC000000000000000));
        Assert.True(d.IsReceivableDailyBonusAt(Now, TimeZoneInfo.Utc));
        Assert.Equal(0, d.MissionCount);
    }

    [Fact]
    public void Landmark_keys_match_exactly()
    {
        // The pairs (1, 21) and (12, 1) would both become 121 if the numbers were simply joined.
        // With the separator they are 1_21 and 12_1, so the lookup of (12, 1) must fail.
        var d = new GameData(Now);
        d.PreDeserialize();
        d.AddLandedLandmark(12, 0);
        d.AddLandedLandmark(1, 21);
        Assert.False(d.ExistsLandedLandmark(12, 1));
        Assert.True(d.ExistsLandedLandmark(12, 0));
        Assert.True(d.ExistsLandedLandmark(1, 21));
        d.AddLandedLandmark(-3, 4);
        Assert.Equal("-3_4", d.landedLandmarkList[^1]);
    }

    [Fact]
    public void Daily_bonus_opens_at_local_midnight()
    {
        // Nine hours ahead of UTC, local midnight falls at 15:00 UTC. So 14:59:59 UTC is still
        // 23:59:59 on 1 March, the day of the last bonus, and one second later it is 2 March.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        var d = new GameData(Now);
        // 10:00 local = 01:00 UTC.
        d.lastDailyBonusTime = GameTime.ToInstant(new DateTime(2026, 3, 1, 1, 0, 0, DateTimeKind.Utc));
        Assert.False(d.IsReceivableDailyBonusAt(new DateTime(2026, 3, 1, 14, 59, 59, DateTimeKind.Utc), zone));
        Assert.True(d.IsReceivableDailyBonusAt(new DateTime(2026, 3, 1, 15, 0, 0, DateTimeKind.Utc), zone));
        // The clock moved back: not receivable until the stored date has passed again.
        Assert.False(d.IsReceivableDailyBonusAt(new DateTime(2026, 2, 27, 12, 0, 0, DateTimeKind.Utc), zone));
    }

    [Fact]
    public void Collections_round_trip_in_order_and_empty_ones_stay_present()
    {
        var d = new GameData(Now);
        d.PreDeserialize();
        d.PreSerialize();
        Assert.NotNull(d.landedLandmarkArray);
        Assert.Empty(d.landedLandmarkArray!);
        string xml = GameDataXml.ToXml(d);
        // Data13 holds the mission pairs. With none present the element is still written, empty,
        // rather than left out.
        Assert.Contains("<Data13/>", xml);

        // The keys are deliberately unsorted, so sorting them anywhere on the way out or back
        // would fail the order check below.
        d.missionDictionary.Add(305, 2);
        d.missionDictionary.Add(101, -1);
        d.missionDictionary.Add(203, 0);
        d.AddLandedLandmark(101, 0);
        // Runs again because the entries above were added after the previous call.
        d.PreSerialize();
        var back = GameDataXml.FromXml(GameDataXml.ToXml(d));
        back.PreDeserialize();
        Assert.Equal(new[] { 305, 101, 203 }, back.missionDictionary.Keys);
        Assert.Equal(new[] { 2, -1, 0 }, back.missionDictionary.Values);
        Assert.Equal(new[] { "101_0" }, back.landedLandmarkList);
    }

    [Fact]
    public void The_document_lists_members_in_ordinal_order_and_reads_missing_ones_as_zero()
    {
        // The name holds characters XML must escape, and 0.1f has no exact binary form, so it
        // comes back equal only if enough digits are written.
        var d = new GameData(Now) { point = 7, maxFlyingDistance = 0.1f, rankingName = "a<b&c" };
        d.PreDeserialize();
        d.PreSerialize();
        string xml = GameDataXml.ToXml(d);
        var names = System.Xml.Linq.XDocument.Parse(xml).Root!.Elements().Select(e => e.Name.LocalName).ToList();
        // Ordinal order compares character by character, so Data10 comes before Data2.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.DoesNotContain("Data17", names);
        var back = GameDataXml.FromXml(xml);
        Assert.Equal(0.1f, back.maxFlyingDistance);
        Assert.Equal("a<b&c", back.rankingName);

        // The framework's data-contract reader reads our document back too.
        var viaContract = Zefrin.Game.Data.StringExtensions.XMLToData<GameData>(xml)!;
        // The data-contract reader expects members in ordinal name order and skips those out of
        // place, so these values also depend on the order checked above.
        Assert.Equal((7, 0.1f, "a<b&c"), (viaContract.point, viaContract.maxFlyingDistance, viaContract.rankingName));
        // PreDeserialize is not called here, so the list has to exist as soon as the read returns.
        Assert.NotNull(viaContract.landedLandmarkList);

        // Only the jump count is present. The levels read as zero, and after the two calls below
        // the rod level must be 1, its lowest starting value.
        var sparse = GameDataXml.FromXml("<GameData><Data5>3</Data5></GameData>");
        sparse.PreDeserialize();
        sparse.Normalize(DateTime.UtcNow);
        Assert.Equal(3, sparse.jumpCount);
        Assert.Equal(1, sparse.fishingRodLevel);
        Assert.Empty(sparse.landedLandmarkList);
        Assert.Equal(0, sparse.MissionCount);
        Assert.Equal(Const.DefaultAppVersion, sparse.lastPlayedVersion);
    }

    [Fact]
    public void Documents_with_a_DTD_are_refused()
    {
        // A reader that processed the DTD would expand the entity and see a jump count of 1; the
        // document must be rejected instead.
        const string evil = "<?xml version=\"1.0\"?><!DOCTYPE GameData [<!ENTITY x \"1\">]><GameData><Data5>&x;</Data5></GameData>";
        Assert.ThrowsAny<System.Xml.XmlException>(() => GameDataXml.FromXml(evil));
    }
}

public class LocalCacheManagerTests
{
    [Fact]
    public void Values_defaults_and_removal()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        host.Step();
        Assert.Equal(7, LocalCacheManager.Load("X", 7));
        LocalCacheManager.Save("X", 3);
        Assert.Equal(3, LocalCacheManager.Load("X", 7));
        Assert.False(LocalCacheManager.Remove("Y"));
        Assert.True(LocalCacheManager.Remove("X"));
        Assert.False(LocalCacheManager.Remove("X"));
        // A stored null counts as present: Exists is true and Load returns it, whereas a missing
        // key without a default throws.
        LocalCacheManager.Save<string?>("N", null);
        Assert.True(LocalCacheManager.Exists("N"));
        Assert.Null(LocalCacheManager.Load<string>("N"));
        Assert.Throws<KeyNotFoundException>(() => LocalCacheManager.Load<int>("missing"));
    }
}
