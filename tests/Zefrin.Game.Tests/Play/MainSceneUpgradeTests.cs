/*
 * Checks the four upgrade panels against the game's own price functions and level limits. Costs
 * and Limits are indexed like run.Upgrades, so one panel number picks the price, the limit and the
 * panel. Affordable states the rule, and AssertPanels holds all four panels to it after the scene
 * opens and again after a purchase. The last test covers the first visit, where the Tutorial state
 * overrides that rule until the free rod level is taken.
 */
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The four upgrade panels of the real main scene, tapped where the player sees them.</summary>
public class MainSceneUpgradeTests
{
    /// <summary>
    /// The order is rod, bait, daughter, ship, the same as in run.Upgrades and in the levels
    /// arrays; the power price belongs to the bait, the bounce price to the daughter and the
    /// comeback bonus to the ship. Reordering one list alone would test a panel against another's
    /// price.
    /// </summary>
    private static readonly Func<int, int>[] Costs =
    {
        GameLogic.GetUpgradeFishingRodCost, GameLogic.GetUpgradePowerCost, GameLogic.GetUpgradeBounceCost, GameLogic.GetUpgradeComebackBonusCost,
    };

    private static readonly int[] Limits =
    {
        Const.UpgradeLevelLimitFishingRod, Const.UpgradeLevelLimitPower, Const.UpgradeLevelLimitBounce, Const.UpgradeLevelLimitComebackBonus,
    };

    /// <summary>
    /// The limit is tested first, so no price is asked for a level past the last one.
    /// </summary>
    private static bool Affordable(int panel, int level, int points) => level < Limits[panel] && points >= Costs[panel](level);

    private static void AssertPanels(MainSceneRun run, int[] levels, int points)
    {
        var panels = run.Upgrades;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(levels[i], panels[i].Level);
            // Both answers are compared, so a button that responds without the points fails just
            // as a dead one does.
            Assert.True(Affordable(i, levels[i], points) == panels[i].upgradeButton!.Interactable,
                $"panel {i} at level {levels[i]} with {points} points: interactable {panels[i].upgradeButton!.Interactable}");
            Assert.Equal(levels[i] < Limits[i] ? $"Lv{levels[i]}" : "LvMax", panels[i].levelText!.Value);
        }
    }

    /// <summary>
    /// With 150 points and levels 2, 1, 1, 1 the bait at 100 and the daughter at 150 respond, while
    /// the rod at 360 and the ship at 200 do not. With 379 points the bait at level 2 is one point
    /// short.
    /// </summary>
    [Theory]
    [InlineData(500, 2, 1, 1, 1)] // rod 360, bait 100, daughter 150, ship 200: all
    [InlineData(150, 2, 1, 1, 1)] // exactly the daughter's price
    [InlineData(379, 2, 2, 1, 1)] // the bait's second level is 380
    [InlineData(0, 2, 1, 1, 1)]
    [InlineData(10_000_000, 100, 100, 100, 100)] // every panel at its limit
    public void Panels_respond_exactly_when_their_next_level_is_affordable(int points, int rod, int bait, int daughter, int ship)
    {
        int[] levels = { rod, bait, daughter, ship };
        using var run = new MainSceneRun(levels: levels, prepare: d => d.point = points);
        run.UntilWaiting();
        Assert.Equal(points, run.Points.OwnPoint);
        AssertPanels(run, levels, points);
    }

    [Theory]
    [InlineData(0, 500, 2, 1, 1, 1)]
    [InlineData(1, 500, 2, 1, 1, 1)]
    [InlineData(3, 200, 2, 1, 1, 1)] // spends every point
    [InlineData(0, 30_000, 99, 1, 1, 1)] // the last level
    [InlineData(2, 27_590, 2, 1, 99, 1)] // exactly the price of the last level
    public void Buying_a_level_takes_its_price_and_every_panel_checks_again(int panel, int points, int rod, int bait, int daughter, int ship)
    {
        int[] levels = { rod, bait, daughter, ship };
        using var run = new MainSceneRun(levels: levels, prepare: d => d.point = points);
        run.UntilWaiting();
        int cost = Costs[panel](levels[panel]);
        // Guards the test data: with too few points the tap would buy nothing and the checks below
        // would blame the panel.
        Assert.True(points >= cost);

        run.TapOn(run.Upgrades[panel]);
        levels[panel]++;
        // Buying the rod level for 360 out of 500 leaves 140, which still pays for the bait at 100
        // but no longer for the daughter at 150 or the ship at 200. That is why the other panels
        // have to check again.
        int left = points - cost;
        Assert.Equal(left, run.Points.OwnPoint);
        AssertPanels(run, levels, left);
        Assert.Equal(GameState.Waiting, run.State);

        // the scene's save (it runs when the scene goes) writes the new levels and the points left
        run.Host.Shutdown();
        Assert.Equal(left, run.Data.point);
        Assert.Equal(levels, new[] { run.Data.fishingRodLevel, run.Data.powerLevel, run.Data.bounceLevel, run.Data.comebackBonusLevel });
    }

    [Fact]
    public void First_visit_offers_only_the_free_fishing_rod_level_and_buying_it_goes_to_waiting()
    {
        // The 1000 points would pay for the first level of the bait, the daughter or the ship, so
        // only the tutorial can be holding those panels back.
        using var run = new MainSceneRun(levels: new[] { 1, 1, 1, 1 }, prepare: d => d.point = 1000);
        run.UntilState(GameState.Tutorial, 5);
        run.Host.StepSeconds(0.5);
        var panels = run.Upgrades;
        var pointers = run.Manager.tutorialObjectArray;
        Assert.NotEmpty(pointers);
        Assert.All(pointers, o => Assert.True(o.ActiveSelf));
        // The free level is why the points still stand at 1000 after the purchase below.
        Assert.Equal(0, GameLogic.GetUpgradeFishingRodCost(1));
        Assert.Equal(new[] { true, false, false, false }, panels.Select(p => p.upgradeButton!.Interactable));

        // neither another panel nor the scene does anything yet
        run.TapOn(panels[1]);
        run.TapScene();
        run.Host.StepSeconds(0.5);
        Assert.Equal(GameState.Tutorial, run.State);
        Assert.Equal(new[] { 1, 1, 1, 1 }, panels.Select(p => p.Level));
        Assert.Equal(1000, run.Points.OwnPoint);

        int mark = run.History.Count;
        run.TapOn(panels[0]);
        Assert.Equal(GameState.Waiting, run.State);
        Assert.Equal(new[] { GameState.Waiting }, run.StatesSince(mark)); // no bonus chain on the way
        Assert.Equal(1000, run.Points.OwnPoint);
        Assert.All(pointers, o => Assert.False(o.ActiveSelf));
        // Once in Waiting the usual rule is back, and 1000 points make all four panels respond.
        AssertPanels(run, new[] { 2, 1, 1, 1 }, 1000);

        run.Host.StepSeconds(0.5);
        run.TapScene();
        Assert.Equal(GameState.BeginFishing, run.State);
    }
}
