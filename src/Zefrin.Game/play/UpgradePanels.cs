using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>The four upgrade panels: each wired to its level, limit, cost and point total; the fishing rod's first level-up ends the tutorial.</summary>
internal sealed class UpgradePanels
{
    private readonly GameManager game;
    private readonly ThrowRun run;

    public UpgradePanels(GameManager game, ThrowRun run)
    {
        this.game = game;
        this.run = run;
    }

    internal static void InitializeUpgrade(Upgrade? upgrade, int level, int limit, Func<int, int> cost, Action<bool, int, int> onUpgrade, PointManager? points)
    {
        if (upgrade == null) return;
        upgrade.pointManager = points;
        upgrade.Initialize(level, limit, cost, onUpgrade);
        points?.OnUpdatePoint.AddListener(upgrade.CheckUpgrade);
    }

    internal void OnUpgradeFishingRod(bool isInitialize, int fromLevel, int level)
    {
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
        if (isInitialize || effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
