/*
 * Puts one bad value at a time into a stored record and plays on with it. Two main scenes share a
 * folder: the first only writes the record, the second loads it, throws once and takes the result.
 * AssertInRange checks the data after loading and again after the throw, since a repaired value
 * could still leave its range when the game counts on it. Cases names members as text, and Set
 * turns each into a write on GameData.
 */
using System.Globalization;
using System.Reflection;
using Zefrin.Game.Data;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// A stored record with a member out of its range (not a number, infinite, negative, huge, over its limit) loads
/// repaired, plays a whole throw to the credited result, and ends: nothing hangs, wraps or stays out of range.
/// </summary>
public class RecordRangeTests
{
    /// <summary>
    /// Values are text because the members are int, long and float; Set parses each one by the type
    /// of its field.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        // Makes one case per value, so the three values for point become three separate tests.
        void Add(string member, params string[] values)
        {
            foreach (var v in values) cases.Add(member, v);
        }
        Add("point", "-1", "-2147483648", "2147483647");
        // 3E+38 is huge but still finite, just under the float maximum of about 3.4E+38, so unlike
        // the infinities it may stay as it is.
        Add("maxFlyingDistance", "-Infinity", "NaN", "-1", "Infinity", "3E+38");
        Add("jumpCount", "-1", "-2147483648", "2147483647");
        Add("fishingRodLevel", "2147483647", "101", "0", "-5");
        Add("powerLevel", "101", "2147483647");
        Add("bounceLevel", "101", "-1");
        Add("comebackBonusLevel", "101", "2147483647");
        Add("comebackBonusTimeDiff", "NaN", "-Infinity", "Infinity", "-1", "1E+30");
        Add("clearedMissionCount", "-1", "2147483647");
        Add("dailyBonusCount", "-1", "2147483647");
        Add("adCount", "-1", "2147483647");
        Add("beginPlayTime", "-1", "9223372036854775807");
        Add("lastPlayTime", "-1");
        Add("comebackBonusTime", "9223372036854775807");
        Add("lastDailyBonusTime", "-9223372036854775808");
        Add("mission", "-100", "2147483647");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_out_of_range_member_loads_repaired_plays_a_throw_and_ends(string member, string value)
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            // The first run stores the damaged record; the second reads it back from the files, as a restart would.
            using (new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, prepare: d => Set(d, member, value))) { }
            // Has no prepare step, so what it holds comes from the folder alone.
            using var run = new MainSceneRun(folder: folder);
            AssertInRange(run.Data);
            ReachWaiting(run);
            // Read after the repair, as the credited throw is counted from the repaired value, not
            // from the damaged one.
            int jumps = run.Data.jumpCount;
            run.CastToGauge();
            run.StopGaugeAt(0.5f);
            run.UntilState(GameState.Result, 900);
            var dialog = run.OpenResultDialog();
            run.TapOn(MainSceneRun.TakeButton(dialog));
            var first = run.Manager;
            run.Until(() => run.ManagerOrNull is { } m && !ReferenceEquals(m, first), "the main scene again", 10);
            // Added as long because a count of 2147483647 plus one would wrap to a negative int.
            // The minimum then expects the count to stay at 2147483647; a count of 0 gives 1.
            Assert.Equal(Math.Min(int.MaxValue, (long)jumps + 1), run.Data.jumpCount);
            AssertInRange(run.Data);
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    private static void Set(GameData d, string member, string value)
    {
        // Not a field but an entry in a dictionary: the first mission present is damaged, or key 1
        // is added when there are none.
        if (member == "mission")
        {
            d.missionDictionary[d.missionDictionary.Count > 0 ? d.missionDictionary.Keys.First() : 1] = int.Parse(value, CultureInfo.InvariantCulture);
            return;
        }
        // A name in Cases that matches no public field gives null here and fails on the next line,
        // so renaming a field means changing Cases too.
        var field = typeof(GameData).GetField(member, BindingFlags.Public | BindingFlags.Instance)!;
        // The casts to object keep each number in its own type. Without them the conditional would
        // turn all three into float, and SetValue refuses a float for an int or long field.
        object parsed = field.FieldType == typeof(int) ? (object)int.Parse(value, CultureInfo.InvariantCulture)
            : field.FieldType == typeof(long) ? (object)long.Parse(value, CultureInfo.InvariantCulture)
            : (object)float.Parse(value, CultureInfo.InvariantCulture);
        field.SetValue(d, parsed);
    }

    /// <summary>The start-up chain may offer bonuses first (a repaired absence earns one): the player closes them.</summary>
    private static void ReachWaiting(MainSceneRun run)
    {
        // At most 40 rounds of half a second; if Waiting is still not reached, the final
        // UntilWaiting decides.
        for (int i = 0; i < 40 && run.State != GameState.Waiting; i++)
        {
            // The state is read again after this step, so no back press is sent once the scene is
            // already waiting.
            run.Host.StepSeconds(0.5);
            // A fishing rod repaired to level 1 makes a first visit: the free first level is bought.
            if (run.State == GameState.Tutorial) run.TapOn(run.Upgrades[0]);
            else if (run.State != GameState.Waiting) run.Host.Back();
        }
        run.UntilWaiting();
    }

    private static void AssertInRange(GameData d)
    {
        Assert.InRange(d.point, 0, int.MaxValue);
        // IsFinite is needed beside the comparison because positive infinity is also at least
        // zero.
        Assert.True(float.IsFinite(d.maxFlyingDistance) && d.maxFlyingDistance >= 0, $"best distance {d.maxFlyingDistance}");
        Assert.InRange(d.jumpCount, 0, int.MaxValue);
        Assert.InRange(d.fishingRodLevel, 1, Const.UpgradeLevelLimitFishingRod);
        Assert.InRange(d.powerLevel, 1, Const.UpgradeLevelLimitPower);
        Assert.InRange(d.bounceLevel, 1, Const.UpgradeLevelLimitBounce);
        Assert.InRange(d.comebackBonusLevel, 1, Const.UpgradeLevelLimitComebackBonus);
        Assert.True(float.IsFinite(d.comebackBonusTimeDiff) && d.comebackBonusTimeDiff >= 0 && d.comebackBonusTimeDiff <= Const.MaxComebackBonusTime,
            $"absence {d.comebackBonusTimeDiff}");
        Assert.InRange(d.clearedMissionCount, 0, int.MaxValue);
        Assert.InRange(d.dailyBonusCount, 0, int.MaxValue);
        Assert.InRange(d.adCount, 0, int.MaxValue);
        foreach (var instant in new[] { d.beginPlayTime, d.lastPlayTime, d.comebackBonusTime, d.lastDailyBonusTime })
            Assert.True(GameData.IsSaneInstant(instant), $"instant {instant}");
        // Only a lower bound: 2147483647 is an acceptable mission value, -100 is not.
        Assert.All(d.missionDictionary.Values, v => Assert.True(v >= Const.MissionStateReceivedCompletedBonus, $"mission value {v}"));
    }
}
