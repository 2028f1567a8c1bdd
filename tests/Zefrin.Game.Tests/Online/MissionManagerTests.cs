/*
 * Tests how missions are drawn, counted, claimed and replaced. MissionFixture puts a real
 * MissionManager on a headless host with a small table and its own GameData, then steps once so
 * that the manager starts. Tests lay out a set with Give, call the static MissionManager methods
 * as the game does, and read back Set, Data.point and Notified. One stored number per mission
 * serves both as its count and as its claimed mark, which is why many tests check that claimed
 * values stay untouched. Days pass only when a test moves the host's wall clock.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Online;

/// <summary>A mission manager on a bare headless host, over a small table and a record of its own; banners are only counted.</summary>
internal sealed class MissionFixture
{
    /// <summary>
    /// Ids of the level 1 rows in Table; they double as the keys of the mission set.
    /// </summary>
    public const int Combo = 1, Distance = 2, Birds = 3, All = 4, Just = 5, Animals = 6, OldMan = 7;

    /// <summary>
    /// Makes a new list per call, so fixtures do not share rows. Level 1 has seven rows to draw
    /// from. Level 2 has exactly five with weight, as many as a set needs, so removing one would
    /// force a level 2 draw to borrow from another level.
    /// </summary>
    public static List<MissionData> Table() => new()
    {
        Row(Combo, 1, MissionCategory.TotalCombo, 5),
        Row(Distance, 1, MissionCategory.FlyDistance, 3000),
        Row(Birds, 1, MissionCategory.HitBird, 3),
        Row(All, 1, MissionCategory.HitAll, 10),
        Row(Just, 1, MissionCategory.JustAngle, 1),
        Row(Animals, 1, MissionCategory.HitAnimal, 3),
        Row(OldMan, 1, MissionCategory.HitOldMan, 1, ratio: 0.5f),
        Row(201, 2, MissionCategory.TotalCombo, 10),
        Row(202, 2, MissionCategory.FlyDistance, 5000),
        Row(203, 2, MissionCategory.HitBird, 6),
        Row(204, 2, MissionCategory.HitAll, 20),
        Row(205, 2, MissionCategory.JustAngle, 2),
        Row(206, 2, MissionCategory.HitAnimal, 0 + 6, ratio: 0f), // never drawn
    };

    /// <summary>
    /// The category is stored as a plain int, and ratio is the weight in the draw: 0 keeps a row
    /// out.
    /// </summary>
    public static MissionData Row(int id, int level, MissionCategory category, int norma, float ratio = 1f) =>
        new() { id = id, level = level, category = (int)category, normaCount = norma, ratio = ratio };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly MissionManager Manager;
    public readonly List<int> Notified = new();

    /// <summary>
    /// Order matters here: prepare changes the record before the manager exists, so the first Step
    /// already sees it. That step fills an empty set with a random draw, so a test that needs
    /// certain missions has to call Give afterwards.
    /// </summary>
    public MissionFixture(int seed = 3, Action<GameData>? prepare = null, DateTime? utcNow = null, TimeZoneInfo? zone = null)
    {
        Host = new HeadlessHost(seed, utcNow: utcNow ?? new DateTime(2026, 5, 10, 3, 0, 0, DateTimeKind.Utc), zone: zone);
        Data = new GameData(Host.WallClock.UtcNow) { missionDictionary = new OrderedDictionary<int, int>(), landedLandmarkList = new List<string>() };
        prepare?.Invoke(Data);
        // The table, the record and the banner are handed in, so no game data is loaded and a
        // notification just leaves its id in Notified.
        Manager = new MissionManager { missionDataList = Table(), gameData = () => Data, notify = row => Notified.Add(row.id) };
        Host.Scenes.Persistent.Add(new GameObject("DontDestroyObject") { Components = { Manager } });
        Host.Step();
    }

    /// <summary>
    /// Reads the dictionary through Data each time, so it stays right even if the manager puts a
    /// new one in its place.
    /// </summary>
    public OrderedDictionary<int, int> Set => Data.missionDictionary;

    /// <summary>Replaces the set with these (id, value) pairs, in order.</summary>
    public void Give(params (int Id, int Value)[] missions)
    {
        // The order of the pairs is kept and has a meaning: the set bonus is paid by the level of
        // the last mission. A repeated id makes Add throw.
        Set.Clear();
        foreach (var (id, value) in missions) Set.Add(id, value);
    }

    public static int[] Ids(OrderedDictionary<int, int> set) => set.Keys.ToArray();
}

public class MissionManagerTests
{
    /// <summary>
    /// Five level 1 missions, none begun.
    /// </summary>
    private static readonly (int, int)[] OpenSet =
    {
        (MissionFixture.Combo, 0), (MissionFixture.Distance, 0), (MissionFixture.Birds, 0), (MissionFixture.All, 0), (MissionFixture.Just, 0),
    };

    /// <summary>
    /// The amounts 2, 1, 1, 1, 1 against a target of 5 give 2, 3, 4, 5, 5: once complete, the
    /// mission takes no more. Birds stays at 0 because an amount reaches only missions of its own
    /// category.
    /// </summary>
    [Fact]
    public void A_combo_counts_two_for_its_second_hit_and_one_after_until_the_target_then_notifies_once()
    {
        var f = new MissionFixture();
        f.Give(OpenSet);
        var seen = new List<int>();
        for (int combo = 2; combo <= 6; combo++)
        {
            // the flight reports each combo step like this
            MissionManager.AddMissionCount(MissionCategory.TotalCombo, combo == 2 ? 2 : 1);
            seen.Add(f.Set[MissionFixture.Combo]);
        }
        Assert.Equal(new[] { 2, 3, 4, 5, 5 }, seen);
        Assert.Equal(new[] { MissionFixture.Combo }, f.Notified);
        Assert.Equal(0, f.Set[MissionFixture.Birds]);
    }

    /// <summary>
    /// Unlike an added count, a best value goes on rising after its target. 2400 is below the
    /// stored 2500 and is ignored, 3100 crosses 3000 and notifies, 3200 is stored without a second
    /// notice.
    /// </summary>
    [Fact]
    public void A_best_distance_only_rises_and_notifies_when_it_crosses_the_target()
    {
        var f = new MissionFixture();
        f.Give((MissionFixture.Distance, 2500), (MissionFixture.Combo, 0));
        MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 2400);
        Assert.Equal(2500, f.Set[MissionFixture.Distance]);
        Assert.Empty(f.Notified);
        MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 3100);
        Assert.Equal(3100, f.Set[MissionFixture.Distance]);
        MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 3200);
        Assert.Equal(3200, f.Set[MissionFixture.Distance]);
        Assert.Equal(new[] { MissionFixture.Distance }, f.Notified);
    }

    /// <summary>
    /// Both claimed marks are tried with both ways of counting. The amounts, 9999 and 5, would be
    /// enough to finish an open mission, so an unchanged value shows that the mark is respected. A
    /// claimed mission does not count as waiting to be claimed either.
    /// </summary>
    [Theory]
    [InlineData(Const.MissionStateReceivedBonus, true)]
    [InlineData(Const.MissionStateReceivedBonus, false)]
    [InlineData(Const.MissionStateReceivedCompletedBonus, true)]
    [InlineData(Const.MissionStateReceivedCompletedBonus, false)]
    public void A_claimed_mission_is_never_counted_again(int claimed, bool best)
    {
        var f = new MissionFixture();
        f.Give((MissionFixture.Birds, claimed), (MissionFixture.Distance, claimed));
        if (best) MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 9999);
        else MissionManager.AddMissionCount(MissionCategory.HitBird, 5);
        Assert.Equal(claimed, f.Set[MissionFixture.Birds]);
        Assert.Equal(claimed, f.Set[MissionFixture.Distance]);
        Assert.Empty(f.Notified);
        Assert.False(MissionManager.CheckHasCompleted());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void Nothing_but_a_positive_amount_is_added(int value)
    {
        var f = new MissionFixture();
        f.Give((MissionFixture.Birds, 1));
        MissionManager.AddMissionCount(MissionCategory.HitBird, value);
        Assert.Equal(1, f.Set[MissionFixture.Birds]);
    }

    [Fact]
    public void A_huge_amount_stops_at_the_largest_count_instead_of_wrapping()
    {
        // 2 + int.MaxValue would wrap to -2147483647 in plain int arithmetic and leave the mission
        // unfinished. The count is held at the int limit, not at the target of 3.
        var f = new MissionFixture();
        f.Give((MissionFixture.Birds, 2));
        MissionManager.AddMissionCount(MissionCategory.HitBird, int.MaxValue);
        Assert.Equal(int.MaxValue, f.Set[MissionFixture.Birds]);
        Assert.True(MissionManager.CheckHasCompleted());
    }

    [Fact]
    public void A_claim_pays_a_complete_mission_once_and_nothing_else()
    {
        var f = new MissionFixture(prepare: d => d.point = 100);
        // Birds stands at 4 of 3, so passing the target is enough; it need not be met exactly.
        f.Give((MissionFixture.Birds, 4), (MissionFixture.All, 9));
        Assert.True(MissionManager.CheckHasCompleted());

        Assert.False(MissionManager.MissionComplete(MissionFixture.All)); // 9 of 10: not yet
        Assert.False(MissionManager.MissionComplete(999)); // not in the set
        Assert.True(MissionManager.MissionComplete(MissionFixture.Birds));
        Assert.False(MissionManager.MissionComplete(MissionFixture.Birds)); // claimed already
        // Paid by the level of the claimed mission, on top of the 100 points already there. The
        // refused claims added nothing.
        Assert.Equal(100 + GameLogic.MissionBonus(1), f.Data.point);
        Assert.Equal(Const.MissionStateReceivedBonus, f.Set[MissionFixture.Birds]);
        Assert.Equal(9, f.Set[MissionFixture.All]);
        Assert.False(MissionManager.CheckHasCompleted());
    }

    [Fact]
    public void The_set_bonus_needs_all_five_claimed_pays_for_the_last_missions_level_once_and_counts_a_cleared_set()
    {
        var f = new MissionFixture();
        int c = Const.MissionStateReceivedBonus;
        // Four claimed missions of level 1, and 203 of level 2 with 2 of 6 birds. The refused
        // claim must leave points and marks as they were.
        f.Give((MissionFixture.Combo, c), (MissionFixture.Distance, c), (MissionFixture.Birds, c), (MissionFixture.All, c), (203, 2));
        Assert.False(MissionManager.IsReceivableCompletedBonus);
        Assert.False(MissionManager.ReceiveCompletedBonus());
        Assert.Equal(0, f.Data.point);
        Assert.Equal(2, f.Set[203]);
        Assert.Equal(new[] { c, c, c, c }, f.Set.Values.Take(4));

        f.Set[203] = c;
        Assert.True(MissionManager.IsReceivableCompletedBonus);
        Assert.True(MissionManager.ReceiveCompletedBonus());
        Assert.False(MissionManager.ReceiveCompletedBonus());
        // The bonus follows level 2, that of 203, although the other four are level 1. Success
        // moves each value to the second mark, which is what stops another payment.
        Assert.Equal(GameLogic.AllMissionCompletedBonus(2), f.Data.point);
        Assert.All(f.Set.Values, v => Assert.Equal(Const.MissionStateReceivedCompletedBonus, v));
        Assert.True(MissionManager.IsReceivedCompletedBonus);
        Assert.Equal(1, f.Data.clearedMissionCount);
    }

    [Fact]
    public void An_empty_set_has_no_bonus_to_claim()
    {
        var f = new MissionFixture();
        // The fixture has already drawn a set, so it is emptied here. A test for all missions
        // being claimed holds trivially for no missions, so the empty case needs its own refusal.
        f.Set.Clear();
        Assert.False(MissionManager.IsReceivableCompletedBonus);
        Assert.False(MissionManager.IsReceivedCompletedBonus);
        Assert.False(MissionManager.ReceiveCompletedBonus());
        Assert.Equal(0, f.Data.point);
    }

    /// <summary>
    /// The level goes from 1 to 2 at the fifth cleared set. For 99 the level column is not checked,
    /// since rows of other levels fill in; count, distinct ids and zero values still are.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(99, 2)] // no level-5 rows in this table: the draw falls back to rows of other levels
    public void A_new_set_holds_five_different_missions_of_the_players_level(int clearedSets, int level)
    {
        var f = new MissionFixture(prepare: d => d.clearedMissionCount = clearedSets);
        // The draw is random, so it is repeated to give a repeated or weightless row the chance to
        // turn up.
        for (int i = 0; i < 40; i++)
        {
            f.Manager.ReChoose();
            var ids = MissionFixture.Ids(f.Set);
            Assert.Equal(Const.MissionCount, ids.Length);
            Assert.Equal(ids.Length, ids.Distinct().Count());
            Assert.All(f.Set.Values, v => Assert.Equal(0, v));
            Assert.DoesNotContain(206, ids); // a row without weight is never drawn
            if (clearedSets < 99) Assert.All(ids, id => Assert.Equal(level, f.Manager.Row(id)!.level));
        }
    }

    [Fact]
    public void The_main_screen_keeps_a_finished_set_the_same_day_and_replaces_it_on_the_next()
    {
        var f = new MissionFixture();
        int done = Const.MissionStateReceivedCompletedBonus;
        f.Give((1, done), (2, done), (3, done), (4, done), (5, done));
        // The last play time marks the day the set belongs to; the day is new once the wall clock
        // has left it.
        f.Data.lastPlayTime = GameTime.ToInstant(f.Host.WallClock.UtcNow);
        MissionManager.TransitionUpdate();
        Assert.All(f.Set.Values, v => Assert.Equal(done, v));

        f.Host.Wall.Advance(TimeSpan.FromDays(1));
        MissionManager.TransitionUpdate();
        Assert.Equal(Const.MissionCount, f.Set.Count);
        Assert.All(f.Set.Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public void The_main_screen_never_replaces_an_unfinished_set_but_a_return_on_a_new_day_does()
    {
        var f = new MissionFixture();
        f.Give(OpenSet);
        f.Set[MissionFixture.Birds] = 2;
        f.Data.lastPlayTime = GameTime.ToInstant(f.Host.WallClock.UtcNow);
        f.Host.Wall.Advance(TimeSpan.FromDays(1));
        // Going through the main screen keeps open progress even on a new day.
        MissionManager.TransitionUpdate();
        Assert.Equal(2, f.Set[MissionFixture.Birds]);

        // Pausing and resuming stands for leaving the game and coming back, which drops the old
        // progress on a new day.
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        Assert.Equal(Const.MissionCount, f.Set.Count);
        Assert.All(f.Set.Values, v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData(14, 59, false)] // 23:59 local, the same day
    [InlineData(15, 0, true)]   // local midnight in a zone nine hours ahead
    public void A_new_day_begins_at_local_midnight(int hour, int minute, bool replaced)
    {
        // The last play was at 10:00 local. 14:59 UTC is 23:59 local and 15:00 UTC is midnight,
        // while the UTC date is the same in both rows, so comparing UTC days would miss the
        // change.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        var last = new DateTime(2026, 5, 10, 1, 0, 0, DateTimeKind.Utc); // 10:00 local
        var f = new MissionFixture(utcNow: last, zone: zone);
        f.Give(OpenSet);
        f.Set[MissionFixture.Birds] = 2;
        f.Data.lastPlayTime = GameTime.ToInstant(last);
        f.Host.Wall.UtcNow = new DateTime(2026, 5, 10, hour, minute, 0, DateTimeKind.Utc);
        f.Manager.Comeback();
        // Birds may be missing from the new draw, and then the default 0 also counts as replaced.
        // The second check shows that Comeback itself leaves the last play time as it was.
        Assert.Equal(replaced, f.Set.GetValueOrDefault(MissionFixture.Birds) != 2);
        Assert.Equal(replaced, f.Manager.IsNewDay());
    }

    [Fact]
    public void The_first_start_chooses_a_set_and_a_set_with_a_mission_the_table_no_longer_has_is_replaced()
    {
        var fresh = new MissionFixture();
        Assert.Equal(Const.MissionCount, fresh.Set.Count);

        // The unknown id 777 has to be there before the first step, because the check on the
        // stored set happens at the start.
        var stale = new MissionFixture(prepare: d =>
        {
            foreach (var id in new[] { 1, 2, 3, 4, 777 }) d.missionDictionary.Add(id, 0);
        });
        Assert.DoesNotContain(777, stale.Set.Keys);
        Assert.Equal(Const.MissionCount, stale.Set.Count);
    }

    [Fact]
    public void Without_a_manager_the_play_events_do_nothing()
    {
        // This host has no manager, so the static calls must find none: the void ones return
        // quietly, the others answer false, and nothing is logged about the missing object.
        var host = new HeadlessHost();
        host.Step();
        MissionManager.AddMissionCount(MissionCategory.HitBird, 3);
        MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 100);
        MissionManager.TransitionUpdate();
        Assert.False(MissionManager.CheckHasCompleted());
        Assert.False(MissionManager.MissionComplete(101));
        Assert.False(MissionManager.ReceiveCompletedBonus());
        Assert.False(host.Log.Contains("is nothing"));
    }
}
