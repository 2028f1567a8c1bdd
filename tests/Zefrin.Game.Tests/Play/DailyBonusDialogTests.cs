/*
 * Starts the main scene with a chosen count of collected days and lets the start-up chain open the
 * daily bonus dialog, then collects, closes or pauses it. The count is never reset: its remainder
 * by seven picks the day of the cycle, while the time of the last collection decides whether a
 * bonus is offered. The start-up chain runs again after a return from the background, so the tests
 * pause and resume the host to ask for a new offer.
 */
using System.Globalization;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The daily bonus offered by the real main scene's start-up chain, collected and closed where the player taps.</summary>
public class DailyBonusDialogTests
{
    private static readonly int[] Levels = { 2, 1, 1, 1 };
    /// <summary>
    /// The sum of Levels, 2 + 1 + 1 + 1. The two must be changed together, as the expected amounts
    /// are computed from this number.
    /// </summary>
    private const int TotalLevel = 5;
    private const int StartPoints = 1000;

    /// <summary>
    /// By default nothing was ever collected, so the bonus can be received whatever the count says.
    /// </summary>
    private static MainSceneRun Run(int dailyBonusCount, long lastDailyBonusTime = GameTime.Never, string? folder = null) =>
        new(levels: Levels, folder: folder, prepare: d =>
        {
            d.point = StartPoints;
            d.maxFlyingDistance = 500f; // the bonus is offered only after a first flight
            d.dailyBonusCount = dailyBonusCount;
            d.lastDailyBonusTime = lastDailyBonusTime;
        });

    private static DailyBonusDialogManager? Dialog(MainSceneRun run) => run.Host.FindFirst<DailyBonusDialogManager>();

    /// <summary>
    /// The extra half second after the dialog appears gives it time to open before a test taps on
    /// it.
    /// </summary>
    private static DailyBonusDialogManager Opened(MainSceneRun run)
    {
        run.Until(() => Dialog(run) != null, "the daily bonus dialog", 5);
        run.Host.StepSeconds(0.5);
        Assert.Equal(GameState.Dialog, run.State);
        return Dialog(run)!;
    }

    /// <summary>
    /// The scene can outlast the dialog's closing, so tests wait for this as well as for the
    /// waiting state.
    /// </summary>
    private static bool Loaded(MainSceneRun run) => run.Host.Scenes.IsLoaded(nameof(GameScenes.DailyBonusDialog));

    private static Button CloseButton(DailyBonusDialogManager dialog) => dialog.hideButton!.GetComponent<Button>()!;

    /// <summary>
    /// The second number is the first one's remainder by seven, counted from zero: 13 collected
    /// days leave 6, the last day of the second week.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(7, 0)] // a new week starts with day 1 again
    [InlineData(13, 6)]
    public void Todays_day_pays_its_amount_once_and_the_cycle_moves_on(int count, int today)
    {
        using var run = Run(count);
        var dialog = Opened(run);
        Assert.False(dialog.hideButton!.ActiveSelf, "the close button waits for the collection");
        Assert.Equal(7, dialog.Nodes.Count);
        for (int i = 0; i < 7; i++)
        {
            var node = dialog.Nodes[i];
            Assert.Equal(TextFormat.SafeFormat(GameServices.Of(run.Host).Play.Word(DailyBonusDialogManager.DayTextFormatId), i + 1), node.nameText!.Value);
            // Days already collected show neither button nor amount, today shows both, and later
            // days only the amount. With a count of 3, nodes 0 to 2 are bare, node 3 has its
            // button, and nodes 4 to 6 show amounts.
            Assert.Equal(i == today, node.button!.GameObject.ActiveSelf);
            Assert.Equal(i >= today, node.bonusText!.GameObject.ActiveSelf);
            if (i >= today) Assert.Equal(GameLogic.DailyBonus(TotalLevel, i + 1).ToString("#,0", CultureInfo.InvariantCulture) + " pt", node.bonusText.Value);
        }

        var todays = dialog.Nodes[today];
        run.TapOn(todays.button!);
        // The nodes are counted from zero but the formula takes the day from one, hence the added
        // one.
        int bonus = GameLogic.DailyBonus(TotalLevel, today + 1);
        Assert.Equal(StartPoints + bonus, run.Points.OwnPoint);
        Assert.Equal(count + 1, run.Data.dailyBonusCount);
        Assert.Equal(GameTime.ToInstant(run.Host.WallClock.UtcNow), run.Data.lastDailyBonusTime);
        Assert.True(todays.IsReceived);
        Assert.False(todays.bonusText!.GameObject.ActiveSelf);
        Assert.False(todays.button!.GameObject.ActiveSelf);
        Assert.True(dialog.hideButton.ActiveSelf);

        // the same place again pays nothing
        run.TapOn(todays.button);
        Assert.Equal(StartPoints + bonus, run.Points.OwnPoint);
        Assert.Equal(count + 1, run.Data.dailyBonusCount);

        run.TapOn(CloseButton(dialog));
        run.UntilState(GameState.Waiting, 2);
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        Assert.Equal(StartPoints + bonus, run.Points.OwnPoint);
        Assert.False(DialogManager.isShowing);
    }

    [Fact]
    public void The_amounts_follow_the_total_level()
    {
        // Built without Run, which always uses the levels that add up to 5. Here 3 + 5 + 2 + 4
        // gives 14.
        using var run = new MainSceneRun(levels: new[] { 3, 5, 2, 4 }, prepare: d =>
        {
            d.maxFlyingDistance = 500f;
            d.lastDailyBonusTime = GameTime.Never;
        });
        // Day 1 comes to 1 × 14 × 140 = 1960 and is floored to 1,900; day 5 comes to 3 × 1960 =
        // 5880 and shows 5,800. Rounding to the nearest hundred would give other texts for both.
        var dialog = Opened(run);
        // total level 14: (day + 1) / 2 × 14 × 280 / 2, floored to hundreds
        Assert.Equal(new[] { "1,900 pt", "2,900 pt", "3,900 pt", "4,900 pt", "5,800 pt", "6,800 pt", "7,800 pt" }, dialog.Nodes.Select(n => n.bonusText!.Value));
    }

    [Fact]
    public void The_back_key_closes_without_paying_and_the_bonus_is_offered_again()
    {
        using var run = Run(2);
        var dialog = Opened(run);
        run.Host.Back();
        run.Host.Step();
        run.UntilState(GameState.Waiting, 2);
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        Assert.Equal(StartPoints, run.Points.OwnPoint);
        // Closing without collecting leaves both the count and the last collection time alone, so
        // the same day, node 2, is offered again.
        Assert.Equal(2, run.Data.dailyBonusCount);
        Assert.True(run.Data.IsReceivableDailyBonus);

        // the next start-up chain (return from the background) offers it again
        run.Host.SetPaused(true);
        run.Host.Step();
        run.Host.SetPaused(false);
        var again = Opened(run);
        Assert.NotSame(dialog, again);
        Assert.True(again.Nodes[2].button!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Going_to_the_background_closes_it_at_once_through_the_immediate_close()
    {
        using var run = Run(0);
        var dialog = Opened(run);
        run.TapOn(dialog.Nodes[0].button!);
        // Taken after the collection and before the pause, so the final check shows that the
        // immediate close neither pays again nor takes anything back.
        int paid = run.Points.OwnPoint;
        run.Host.SetPaused(true);
        run.Host.Step();
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        Assert.Equal(GameState.Waiting, run.State);
        Assert.False(DialogManager.isShowing);
        run.Host.SetPaused(false);
        run.Host.StepSeconds(1);
        Assert.Null(Dialog(run)); // collected today: not offered again
        Assert.Equal(paid, run.Points.OwnPoint);
        Assert.Equal(1, run.Data.dailyBonusCount);
    }

    [Theory]
    [InlineData(1, true)]   // the next calendar day
    [InlineData(3, true)]   // days missed: still the next day of the cycle
    [InlineData(0, false)]  // later the same day
    [InlineData(-1, false)] // a clock set back pays nothing
    public void Only_a_later_calendar_day_offers_the_next_day_of_the_cycle(int daysLater, bool offered)
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            DateTime collectedAt;
            // The first run is disposed before the second one opens the same folder, so the second
            // starts from what the first one saved.
            using (var first = Run(4, folder: folder))
            {
                var dialog = Opened(first);
                // A count of 4 makes node 4 today's, and collecting it moves the count to 5.
                first.TapOn(dialog.Nodes[4].button!);
                first.TapOn(CloseButton(dialog));
                first.UntilState(GameState.Waiting, 2);
                collectedAt = first.Host.WallClock.UtcNow;
            }

            using var later = new MainSceneRun(folder: folder, prepare: _ => { });
            // the fixture marks today as collected; put back the record's real time, then move the clock
            later.Data.lastDailyBonusTime = GameTime.ToInstant(collectedAt);
            // The middle term cancels the new host's own clock, so the time lands on the
            // collection time plus the given days and ten minutes. With 0 this stays on the same
            // day only as long as those ten minutes do not cross midnight.
            later.Host.Wall.Advance(TimeSpan.FromDays(daysLater) + (collectedAt - later.Host.WallClock.UtcNow) + TimeSpan.FromMinutes(10));
            // The offer is decided in the start-up chain, so the host has to leave and return once
            // for the moved clock to count.
            later.Host.SetPaused(true);
            later.Host.Step();
            later.Host.SetPaused(false);
            later.Host.StepSeconds(1);
            var dialog2 = Dialog(later);
            Assert.Equal(offered, dialog2 != null);
            if (dialog2 != null)
            {
                // Missed days do not advance the cycle: after three days the next node is still 5,
                // the same as after one.
                Assert.Equal(5, later.Data.dailyBonusCount % 7);
                Assert.True(dialog2.Nodes[5].button!.GameObject.ActiveSelf);
                Assert.All(dialog2.Nodes.Take(5), n => Assert.True(n.IsReceived));
            }
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }
}
