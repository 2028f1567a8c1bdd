using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.World;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The mission dialog's scene: a blue ribbon title and a close button; the five missions as rows (name, progress
/// bar with "shown/target", the bonus with its coin, and the claim button or the tick of a claimed mission); under
/// them the bonus for the whole set with its claim button, which gives way to a gold medal once it is claimed.
/// </summary>
public static class MissionDialogScene
{
    /// <summary>Word ids of the dialog (see content/Data/README.md); the progress format is <see cref="MissionNode.TextFormatId"/>.</summary>
    public const int TitleId = 6002, ClaimId = 6003, SetBonusId = 6004, SetClearedId = 6005;

    private static readonly Vector2 RowSize = new(620, 136);
    private const float BarWidth = 300f; // leaves room for the count before the claim button

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.MissionDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new MissionDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "MissionDialog", new Vector2(680, 1140));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Blue", TitleId));
        var closeImage = Picture(host, "Art/UI/Icons/Icon_Close", raycast: true);
        var close = new Button { TargetGraphic = closeImage };
        close.OnClick.AddListener(manager.OnHide);
        panel.Children.Add(At("Close", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(88, 88), closeImage, close, ButtonEventReceiver.Cancel()));

        var list = At("Missions", new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(RowSize.X, 5 * RowSize.Y + 4 * 10), new GridLayoutGroup
        {
            CellSize = RowSize, Spacing = new Vector2(0, 10), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 1,
        });
        panel.Children.Add(list);

        // the bonus for the whole set
        var setBox = At("SetBonus", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(RowSize.X, 170), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        setBox.Children.Add(At("Label", new Vector2(0f, 1f), new Vector2(220, -45), new Vector2(400, 56), WordLabel(services, SetBonusId, 30, Palette.Navy, TextAnchor.MiddleLeft)));
        var amount = Label(services, 44, Palette.Coral, TextAnchor.MiddleLeft);
        var amountRow = At("Amount", new Vector2(0f, 0f), new Vector2(240, 55), new Vector2(300, 64), amount);
        amountRow.Children.Add(At("Coin", new Vector2(0f, 0.5f), new Vector2(-30, 0), new Vector2(52, 52), Picture(host, "Art/UI/Icons/Icon_Point")));
        setBox.Children.Add(amountRow);
        var (claimObject, claim) = WordButton(services, "Claim", "Art/UI/Button_Primary", ClaimId, new Vector2(1f, 0.5f), new Vector2(-105, -10),
            new Vector2(190, 90), ActionExtensions.EmptyAction, 32);
        setBox.Children.Add(claimObject);
        var cleared = At("Cleared", new Vector2(1f, 0.5f), new Vector2(-105, -10), new Vector2(200, 120));
        cleared.Children.Add(At("Medal", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(72, 72), Picture(host, "Art/UI/Icons/Medal_Gold")));
        cleared.Children.Add(At("Word", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(200, 40), WordLabel(services, SetClearedId, 28, Palette.Coral)));
        cleared.SetActive(false);
        setBox.Children.Add(cleared);
        panel.Children.Add(setBox);

        manager.content = list;
        manager.allCompletedBonusButton = claim;
        manager.allCompletedBonusText = amount;
        manager.clearObject = cleared;
        manager.missionNodeTemplate = () => Row(services);
        root.AddComponent(manager);
        scene.Add(root);
    }

    /// <summary>One mission: name, progress bar and count, bonus with its coin, claim button, claimed tick.</summary>
    private static MissionNode Row(GameServices services)
    {
        var host = services.Host;
        var name = Label(services, 30, Palette.Navy, TextAnchor.MiddleLeft);
        var count = Label(services, 28, Palette.Navy);
        var bonus = Label(services, 32, Palette.Coral, TextAnchor.MiddleLeft);
        var row = new GameObject("Mission", ui: true);
        row.RectTransform.SizeDelta = RowSize;
        row.AddComponent(Picture(host, "Art/UI/Panel_Inset", sliced: true));
        row.Children.Add(At("Icon", new Vector2(0f, 1f), new Vector2(46, -40), new Vector2(54, 54), Picture(host, "Art/UI/Icons/Icon_Mission")));
        row.Children.Add(At("Name", new Vector2(0f, 1f), new Vector2(262, -40), new Vector2(360, 54), name)); // ends before the bonus coin

        // the bar: a dark track, the filled part growing from its left edge, the count beside it
        var bar = At("Bar", new Vector2(0f, 0f), new Vector2(30 + BarWidth * 0.5f, 38), new Vector2(BarWidth, 26), Flat(Palette.Navy.WithAlpha(0x55 / 255f), raycast: false));
        var fill = At("Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 26), Flat(Color.Hex("#2EC4B6"), raycast: false));
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var gauge = new GaugeX { gauge = fill.RectTransform };
        var holder = Stretch("Gauge", gauge);
        holder.Children.Add(fill);
        bar.Children.Add(holder);
        row.Children.Add(bar);
        row.Children.Add(At("Count", new Vector2(0f, 0f), new Vector2(30 + BarWidth + 62, 38), new Vector2(116, 40), count));

        var bonusObject = At("Bonus", new Vector2(1f, 1f), new Vector2(-70, -40), new Vector2(110, 44), bonus);
        bonusObject.Children.Add(At("Coin", new Vector2(0f, 0.5f), new Vector2(-22, 0), new Vector2(38, 38), Picture(host, "Art/UI/Icons/Icon_Point")));
        row.Children.Add(bonusObject);
        var (claim, button) = WordButton(services, "Claim", "Art/UI/Button_Primary", ClaimId, new Vector2(1f, 0f), new Vector2(-82, 40),
            new Vector2(160, 70), ActionExtensions.EmptyAction, 26);
        row.Children.Add(claim);
        var tick = At("Claimed", new Vector2(1f, 0f), new Vector2(-82, 40), new Vector2(64, 64), Picture(host, "Art/UI/Icons/Icon_Check"));
        tick.SetActive(false);
        row.Children.Add(tick);

        var node = new MissionNode { nameText = name, countText = count, bonusText = bonus, button = button, clearObject = tick, gauge = gauge };
        row.AddComponent(node);
        return node;
    }
}
