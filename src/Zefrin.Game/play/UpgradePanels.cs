/*
 * Binds the game's four upgrade panels to levels, limits and costs, either for live play or for a
 * played-back throw. Wire and ShowRecorded both go through InitializeUpgrade, which fills a panel
 * and subscribes it to point changes; they differ in where the levels come from and in whether an
 * upgrade callback does anything. LockUntilTheFirstUpgrade closes three panels for the tutorial,
 * and OnUpgradeFishingRod opens them again when the rod leaves level 1. The lock reads the rod
 * panel's own level, so it has to run after the panels are filled.
 */
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>The four upgrade panels: each wired to its level, limit, cost and point total; the fishing rod's first level-up ends the tutorial.</summary>
internal sealed class UpgradePanels
{
    private readonly GameManager game;

    public UpgradePanels(GameManager game) => this.game = game;

    /// <summary>Wires the four panels to the record's levels, their limits and costs, and the scene's points.</summary>
    internal void Wire(GameData data, PointManager? points)
    {
        InitializeUpgrade(game.fishingRodUpgrade, data.fishingRodLevel, Const.UpgradeLevelLimitFishingRod, GameLogic.GetUpgradeFishingRodCost, OnUpgradeFishingRod, points);
        InitializeUpgrade(game.baitUpgrade, data.powerLevel, Const.UpgradeLevelLimitPower, GameLogic.GetUpgradePowerCost, (i, _, _) => RestartEffect(i, game.zefrinPowerUpObject), points);
        InitializeUpgrade(game.daughterUpgrade, data.bounceLevel, Const.UpgradeLevelLimitBounce, GameLogic.GetUpgradeBounceCost, (i, _, _) => RestartEffect(i, game.zefrinPowerUpObject), points);
        InitializeUpgrade(game.shipUpgrade, data.comebackBonusLevel, Const.UpgradeLevelLimitComebackBonus, GameLogic.GetUpgradeComebackBonusCost, (i, _, _) => RestartEffect(i, game.presentPowerUpObject), points);
    }

    /// <summary>With the fishing rod at level 1, only its panel can be pressed and the first-visit hints show.</summary>
    internal void LockUntilTheFirstUpgrade()
    {
        // A missing rod panel fails this pattern too, so without one nothing is locked and no hint
        // is shown.
        if (game.fishingRodUpgrade is not { Level: 1 }) return;
        foreach (var o in game.tutorialObjectArray) o.SetActive(true);
        game.baitUpgrade?.ChangeInteractable(false);
        game.daughterUpgrade?.ChangeInteractable(false);
        game.shipUpgrade?.ChangeInteractable(false);
    }

    /// <summary>A played-back throw shows the recorded levels and points; nothing on the screen can be bought.</summary>
    internal void ShowRecorded(ThrowReplay replay, PointManager? points)
    {
        // A recording with too few levels falls back to level 1: with two entries, indices 2 and 3
        // both give 1.
        static int Level(ThrowReplay r, int i) => i < r.Levels.Length ? r.Levels[i] : 1;
        InitializeUpgrade(game.fishingRodUpgrade, Level(replay, 0), Const.UpgradeLevelLimitFishingRod, GameLogic.GetUpgradeFishingRodCost, static (_, _, _) => { }, points);
        InitializeUpgrade(game.baitUpgrade, Level(replay, 1), Const.UpgradeLevelLimitPower, GameLogic.GetUpgradePowerCost, static (_, _, _) => { }, points);
        InitializeUpgrade(game.daughterUpgrade, Level(replay, 2), Const.UpgradeLevelLimitBounce, GameLogic.GetUpgradeBounceCost, static (_, _, _) => { }, points);
        InitializeUpgrade(game.shipUpgrade, Level(replay, 3), Const.UpgradeLevelLimitComebackBonus, GameLogic.GetUpgradeComebackBonusCost, static (_, _, _) => { }, points);
        // The panels are filled first and then switched off together; their upgrade callbacks are
        // empty as well.
        foreach (var u in new[] { game.fishingRodUpgrade, game.baitUpgrade, game.daughterUpgrade, game.shipUpgrade }) u?.ChangeInteractable(false);
        points?.ChangePoint(replay.StartPoint);
    }

    internal static void InitializeUpgrade(Upgrade? upgrade, int level, int limit, Func<int, int> cost, Action<bool, int, int> onUpgrade, PointManager? points)
    {
        // Any panel may be absent, and null points still fill the panel but leave it without
        // updates when the points change.
        if (upgrade == null) return;
        upgrade.Initialize(level, limit, cost, onUpgrade);
        points?.OnUpdatePoint.AddListener(upgrade.CheckUpgrade);
    }

    internal void OnUpgradeFishingRod(bool isInitialize, int fromLevel, int level)
    {
        // Depends on the step, not only on the new level: 1 to 2 or 1 to 3 ends the tutorial, 2 to
        // 3 does not.
        if (fromLevel == 1 && level >= 2)
        {
            game.baitUpgrade?.ChangeInteractable(true);
            game.daughterUpgrade?.ChangeInteractable(true);
            game.shipUpgrade?.ChangeInteractable(true);
            foreach (var o in game.tutorialObjectArray) o.SetActive(false);
            LocalNotificationManager.RegisterNotification();
            game.ChangeState(GameState.Waiting);
        }
        if (!isInitialize) game.fatherAnimator?.SetTrigger(FatherAnimator.PowerUp);
    }

    internal static void RestartEffect(bool isInitialize, GameObject? effect)
    {
        // Filling a panel with its stored level must not look like a purchase, so the effect plays
        // only for real upgrades.
        if (isInitialize || effect == null) return;
        // Switching on an object that is already active changes nothing; going through off makes a
        // second upgrade start the effect again.
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
