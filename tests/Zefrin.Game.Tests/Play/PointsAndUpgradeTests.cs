/*
 * Checks how points are counted up on display and spent on upgrades, once in the real main scene
 * and otherwise in a small headless Scene. There, one PointManager is shared by the panels a test
 * adds, and each panel listens to its point updates. A purchase lowers the points, which announces
 * an update and makes every panel judge again whether its button may respond. Panels are therefore
 * created first and the points set afterwards.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class PointsAndUpgradeTests
{
    private sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public readonly PointManager Points;
        public readonly Text PointText = new();
        public readonly List<string> Sounds = new();

        public Scene()
        {
            Points = new PointManager { pointText = PointText, pointTextFormat = "{0}pt" };
            Host.Place(new GameObject("Points", ui: true) { Components = { Points, PointText } }, null);
            Host.Step();
        }

        /// <summary>
        /// Builds one upgrade panel on the shared points. The returned list records each report of
        /// the upgrade as (first report, old level, new level): (true, 0, 2) on initialising at
        /// level 2, then (false, 2, 3) after a purchase.
        /// </summary>
        public (Upgrade upgrade, Button button, Text level, Text cost, List<(bool, int, int)> calls) Panel(int level, int limit,
            Func<int, int> cost, Action<Action<bool>>? video = null)
        {
            var button = new Button();
            var levelText = new Text();
            var costText = new Text();
            var upgrade = new Upgrade
            {
                upgradeButton = button, levelText = levelText, costText = costText, pointManager = Points,
                playSE = Sounds.Add, costObject = new GameObject("Cost"), adObject = new GameObject("Ad"),
            };
            // Replaced only on request; other panels keep the upgrade's own default.
            if (video != null) upgrade.showRewardVideo = video;
            Host.Place(new GameObject("Panel", ui: true)
            {
                Components = { upgrade, button },
                Children = { new GameObject("Level", ui: true) { Components = { levelText } }, new GameObject("CostText", ui: true) { Components = { costText } } },
            }, null);
            // Must exist before Initialize, which already makes the first report.
            var calls = new List<(bool, int, int)>();
            upgrade.Initialize(level, limit, cost, (a, b, c) => calls.Add((a, b, c)));
            // Joined after Initialize, so the panel reacts from the next point change on, not to
            // the points held at its creation.
            Points.OnUpdatePoint.AddListener(upgrade.CheckUpgrade);
            return (upgrade, button, levelText, costText, calls);
        }
    }

    /// <summary>
    /// From 16,777,216 (2 to the 24th) a float no longer holds each whole number: 16,777,217 would
    /// round back to 16,777,216 and the added point would be lost. An interpolation done in float
    /// would fail these cases.
    /// </summary>
    [Theory]
    [InlineData(16_777_216, 1)]
    [InlineData(33_554_431, 3)]
    [InlineData(2_000_000_000, 12_345)]
    public void The_main_scenes_point_display_counts_exactly_above_single_precision(int start, int added)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.point = start);
        run.UntilWaiting();
        var points = run.Points;
        Assert.Equal(start, points.ShownPoint);
        var shown = new List<int>();
        points.AddPoint(added);
        // Stops at the target or after 120 frames, so a count that never arrives fails the checks
        // below and does not hang.
        for (int i = 0; i < 120 && points.ShownPoint != start + added; i++)
        {
            run.Host.Step();
            shown.Add(points.ShownPoint);
        }
        run.Host.StepSeconds(1);
        Assert.Equal(start + added, points.ShownPoint);
        Assert.Equal(Zefrin.Game.Framework.NumberText.Points(points.pointTextFormat, start + added), points.pointText!.Value);
        Assert.All(shown, v => Assert.InRange(v, start, start + added));
        // Equal to its own sorted copy means the display never stepped backwards.
        Assert.Equal(shown.OrderBy(v => v), shown);
    }

    [Fact]
    public void Point_changes_are_announced_and_counted()
    {
        var s = new Scene();
        var updates = new List<int>();
        var adds = new List<int>();
        var subs = new List<int>();
        s.Points.onUpdatePoint.AddListener(updates.Add);
        s.Points.onAddPoint.AddListener(adds.Add);
        s.Points.onSubPoint.AddListener(subs.Add);
        s.Points.ChangePoint(100);
        Assert.Equal("100pt", s.PointText.Value);
        s.Points.AddPoint(50);
        s.Points.AddPoint(0);
        // Five frames in, the display is still on its way from 100 to 150 although the new total
        // has already been announced.
        s.Host.Step(5);
        Assert.InRange(s.Points.ShownPoint, 101, 149);
        s.Host.StepSeconds(0.6);
        Assert.Equal("150pt", s.PointText.Value);
        s.Points.SubPoint(30);
        // Listeners receive the new total, not the difference: 100, 100 + 50, 150 + 0, 150 - 30.
        // Adding zero is still announced, hence 150 twice here and in the list of additions.
        Assert.Equal(new[] { 100, 150, 150, 120 }, updates);
        Assert.Equal(new[] { 150, 150 }, adds);
        Assert.Equal(new[] { 120 }, subs);
        Assert.Equal(120, s.Points.OwnPoint);
    }

    [Fact]
    public void With_five_hundred_points_only_affordable_panels_respond_and_buying_takes_the_price()
    {
        var s = new Scene();
        var rod = s.Panel(2, Const.UpgradeLevelLimitFishingRod, GameLogic.GetUpgradeFishingRodCost);
        var bounce = s.Panel(2, Const.UpgradeLevelLimitBounce, GameLogic.GetUpgradeBounceCost);
        var comeback = s.Panel(1, Const.UpgradeLevelLimitComebackBonus, GameLogic.GetUpgradeComebackBonusCost);
        Assert.Equal((true, 0, 2), rod.calls[0]);
        Assert.Equal("Lv2", rod.level.Value);
        Assert.Equal("360", rod.cost.Value);
        s.Points.ChangePoint(500);
        Assert.True(rod.button.Interactable);        // 360
        Assert.True(bounce.button.Interactable);     // 430
        Assert.True(comeback.button.Interactable);   // 200
        // Pays 360 of 500 and leaves 140, below the 430 and 200 of the other panels and below the
        // rod's next price, so all three buttons go dead from this one press.
        rod.button.Press();
        Assert.Equal(3, rod.upgrade.Level);
        Assert.Equal(140, s.Points.OwnPoint);
        Assert.Equal((false, 2, 3), rod.calls[^1]);
        Assert.Contains(Upgrade.UpSound, s.Sounds);
        Assert.False(rod.button.Interactable);
        Assert.False(bounce.button.Interactable);
        Assert.False(comeback.button.Interactable);
        Assert.Equal("Lv3", rod.level.Value);
        // A click it cannot afford does nothing.
        rod.upgrade._Upgrade();
        Assert.Equal(3, rod.upgrade.Level);
    }

    [Fact]
    public void The_last_level_shows_lv_max()
    {
        var s = new Scene();
        var p = s.Panel(99, 100, GameLogic.GetUpgradePowerCost);
        s.Points.ChangePoint(1_000_000);
        p.button.Press();
        Assert.Equal(100, p.upgrade.Level);
        Assert.True(p.upgrade.IsLevelMax);
        Assert.Equal("LvMax", p.level.Value);
        Assert.False(p.button.Interactable);
        // A panel created at its limit shows the plain level first; only the next point update
        // turns the text into LvMax.
        var atLimit = s.Panel(100, 100, GameLogic.GetUpgradePowerCost);
        Assert.Equal("Lv100", atLimit.level.Value);
        s.Points.AddPoint(1);
        Assert.Equal("LvMax", atLimit.level.Value);
    }

    [Fact]
    public void A_video_offer_gives_one_level_without_taking_points()
    {
        var s = new Scene();
        bool watched = false;
        // Answers at once with the current value of the local, so changing it later decides how
        // the next press ends.
        var p = s.Panel(1, 100, GameLogic.GetUpgradePowerCost, video: cb => cb(watched));
        s.Points.ChangePoint(0);
        Assert.False(p.button.Interactable);
        int given = 0;
        p.upgrade.AdUpgradable(() => given++);
        Assert.True(p.button.Interactable);
        p.button.Press();
        // A video not watched to the end gives no level and leaves the offer standing, so the next
        // press can try again.
        Assert.Equal(1, p.upgrade.Level);
        watched = true;
        p.button.Press();
        Assert.Equal(2, p.upgrade.Level);
        // The callback runs only for the level actually given, not for the failed try.
        Assert.Equal(1, given);
        Assert.Equal(0, s.Points.OwnPoint);
        Assert.False(p.upgrade.isAdUpgradable);
        Assert.False(p.button.Interactable);
    }

    [Fact]
    public void Change_interactable_restores_the_state_remembered_before_a_point_change()
    {
        var s = new Scene();
        var p = s.Panel(1, 100, GameLogic.GetUpgradePowerCost);
        s.Points.ChangePoint(0);
        // Remembers that the button was dead at 0 points. The change to 1000 enables it all the
        // same, and the call with true then puts back the remembered dead state, although the
        // price is now covered.
        p.upgrade.ChangeInteractable(false);
        s.Points.ChangePoint(1000);
        Assert.True(p.button.Interactable);
        p.upgrade.ChangeInteractable(true);
        Assert.False(p.button.Interactable);
    }
}
