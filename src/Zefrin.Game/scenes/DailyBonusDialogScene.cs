/*
 * Builds the daily bonus dialog's object tree and hands its changeable parts to a
 * DailyBonusDialogManager. Register ties Build to the scene's name; Build makes the frame, the
 * ribbon, the message, an empty list and the close button. The day rows are not made here: the
 * manager receives Row as a factory, together with the list they belong in. Each row carries a
 * DailyBonusNode holding the label, amount, button and tick that differ from day to day.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The daily bonus dialog's scene: a yellow ribbon, the invitation to come back every day, the list of the seven
/// days (a gift, the day's label, its amount with a coin, and either the collect button or the tick of a received
/// day), and the close button that appears once today's bonus is collected.
/// </summary>
public static class DailyBonusDialogScene
{
    /// <summary>
    /// Shared by the grid's cells and by each row's own size, so the two cannot drift apart.
    /// </summary>
    private static readonly Vector2 RowSize = new(600, 80);

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.DailyBonusDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new DailyBonusDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "DailyBonusDialog", new Vector2(680, 1040));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Yellow", DailyBonusDialogManager.TitleTextId));
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(600, 70),
            WordLabel(services, DailyBonusDialogManager.MessageTextId, 34, Palette.Navy)));

        // One column; seven rows of 80 with six gaps of 10 take 620 of the 630 height, so a taller
        // row or an eighth day needs a taller list.
        var list = At("Days", new Vector2(0.5f, 1f), new Vector2(0, -505), new Vector2(RowSize.X, 630), new GridLayoutGroup
        {
            CellSize = RowSize, Spacing = new Vector2(0, 10), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 1,
        });
        panel.Children.Add(list);

        var (close, _) = WordButton(services, "Close", "Art/UI/Button_Secondary", FrameworkScenes.LineCloseId, new Vector2(0.5f, 0f),
            new Vector2(0, 100), new Vector2(300, 110), manager.OnHide);
        panel.Children.Add(close);

        manager.content = list;
        manager.hideButton = close;
        // A factory rather than a finished object: each call builds a fresh row with its own
        // labels, button and tick.
        manager.dailyBonusNodeTemplate = () => Row(services);
        // Attached after its fields are set, so the manager has its list, close button and row
        // factory from the moment it joins the object.
        root.AddComponent(manager);
        scene.Add(root);
    }

    /// <summary>One day: gift, label, amount with its coin, collect button, received tick.</summary>
    private static DailyBonusNode Row(GameServices services)
    {
        var host = services.Host;
        var name = Label(services, 34, Palette.Navy, TextAnchor.MiddleLeft);
        var amount = Label(services, 36, Palette.Coral, TextAnchor.MiddleLeft);
        var row = new GameObject("Day", ui: true);
        row.RectTransform.SizeDelta = RowSize;
        row.AddComponent(Picture(host, "Art/UI/Panel_Inset", sliced: true));
        row.Children.Add(At("Gift", new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(58, 58), Picture(host, "Art/UI/Icons/Icon_Gift")));
        row.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(150, 60), name));
        var amountObject = At("Amount", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(170, 60), amount);
        // The coin is a child of the amount's box and sits just outside its left edge, so it moves
        // and hides with the amount.
        amountObject.Children.Add(At("Coin", new Vector2(0f, 0.5f), new Vector2(-26, 0), new Vector2(44, 44), Picture(host, "Art/UI/Icons/Icon_Point")));
        row.Children.Add(amountObject);
        // The button gets an empty action because a row does not know its day here; it is passed
        // on through the node.
        var (collect, button) = WordButton(services, "Collect", "Art/UI/Button_Primary", DailyBonusDialogManager.CollectTextId,
            new Vector2(1f, 0.5f), new Vector2(-92, 0), new Vector2(170, 70), ActionExtensions.EmptyAction, 30);
        row.Children.Add(collect);
        // Tick and collect button share the same anchor and position, so only one of them should
        // show at a time; a new row starts with the button.
        var tick = At("Received", new Vector2(1f, 0.5f), new Vector2(-92, 0), new Vector2(60, 60), Picture(host, "Art/UI/Icons/Icon_Check"));
        tick.SetActive(false);
        row.Children.Add(tick);
        // The node's references are the way to this row's parts, so a part that varies by day has
        // to be added here as well.
        var node = new DailyBonusNode { nameText = name, bonusText = amount, button = button, receivedMark = tick };
        row.AddComponent(node);
        return node;
    }
}
