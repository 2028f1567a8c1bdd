/*
 * Builds the ranking window on its own canvas, with a panel that holds a row list, a waiting
 * notice and a failure notice in the same place. Build makes the canvas and backdrop itself and
 * ties the backdrop's darkness to the dialog animator. It then gives RankingDialogManager the
 * three objects and a factory that makes rows on demand through Row. The list is therefore empty
 * when the scene is added, and the waiting notice is the one showing. Each row carries a
 * RankingNode holding the parts that change from player to player.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The ranking window's scene: a yellow ribbon, a trophy, five rows (medal and place, name, distance; the player's
/// own row golden with a coral arrow), the turning lifebuoy while the rows load or the notice that they could not,
/// and the "tap to continue" hint. Nothing in it catches taps: the tap that closes it belongs to the scene.
/// </summary>
public static class RankingDialogScene
{
    public const int TapHintTextId = 4003;

    /// <summary>
    /// Serves as both the grid's cell size and the size of a built row, so the two stay equal.
    /// </summary>
    public static readonly Vector2 RowSize = new(600, 92);
    private const float RowSpacing = 12f;

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.RankingDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new RankingDialogManager();
        var backdrop = Flat(new Color(0, 0, 0, 0.35f), raycast: false);
        var animator = new DialogAnimator();
        var panel = At("Panel", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(660, 860), Picture(host, "Art/UI/Panel", sliced: true), animator);
        // The animator's level scales the full alpha of 0.35, so a level of 0.5 gives 0.175 and 0
        // leaves the backdrop clear.
        animator.Backdrop = level => backdrop.Color = new Color(0, 0, 0, 0.35f * level);
        // The order of 900 puts the window above the mission banners' canvas, which uses 500.
        var root = Canvas("RankingDialog", 900, Stretch("Backdrop", backdrop), panel);
        manager.dialogAnimator = animator;

        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Yellow", RankingDialogManager.TitleTextId));
        panel.Children.Add(At("Trophy", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(130, 130), Picture(host, "Art/UI/Ranking/Trophy")));

        // Five rows and the four gaps between them: 5 * 92 + 4 * 12 = 508.
        float listHeight = 5 * RowSize.Y + 4 * RowSpacing;
        // Positions refer to the centre, so half the height is subtracted to pin the list's top
        // edge 230 below the panel's top; the centre lands at -484.
        var list = At("Rows", new Vector2(0.5f, 1f), new Vector2(0, -230 - listHeight * 0.5f), new Vector2(RowSize.X, listHeight), new GridLayoutGroup
        {
            CellSize = RowSize, Spacing = new Vector2(0, RowSpacing), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 1,
        });
        panel.Children.Add(list);

        // Shares the list's centre, so the notice appears in the middle of the area the rows will
        // fill.
        var waiting = At("Waiting", new Vector2(0.5f, 1f), new Vector2(0, -230 - listHeight * 0.5f), new Vector2(560, 260));
        waiting.Children.Add(At("Lifebuoy", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(120, 120),
            Picture(host, "Art/UI/Ranking/Spinner"), new WaitingSpinner()));
        waiting.Children.Add(At("Word", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(560, 50),
            WordLabel(services, RankingDialogManager.WaitingTextId, 32, Palette.Navy)));
        panel.Children.Add(waiting);

        var failed = At("Failed", new Vector2(0.5f, 1f), new Vector2(0, -230 - listHeight * 0.5f), new Vector2(540, 200),
            WordLabel(services, RankingDialogManager.FailedTextId, 32, Palette.Coral, wrap: true));
        // Starts hidden because it occupies the same spot as the waiting notice, which starts
        // visible.
        failed.SetActive(false);
        panel.Children.Add(failed);

        panel.Children.Add(At("TapHint", new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(560, 48), WordLabel(services, TapHintTextId, 30, Palette.Navy)));

        // Loaded once per build and shared by the rows through the factory below, in the order
        // gold, silver, bronze; changing the array would affect every row.
        var medals = new[] { Sprite(host, "Art/UI/Icons/Medal_Gold"), Sprite(host, "Art/UI/Icons/Medal_Silver"), Sprite(host, "Art/UI/Icons/Medal_Bronze") };
        manager.waitingObject = waiting;
        manager.failedObject = failed;
        manager.content = list;
        // Each call returns a new row that has no parent yet; placing it in the list is left to
        // the caller.
        manager.rankingNodeTemplate = () => Row(services, medals);
        root.AddComponent(manager);
        scene.Add(root);
    }

    /// <summary>One row: its light band (golden with the coral arrow for the player's own), medal and place, name, distance.</summary>
    private static RankingNode Row(GameServices services, Sprite?[] medals)
    {
        var host = services.Host;
        var row = new GameObject("RankingRow", ui: true);
        row.RectTransform.SizeDelta = RowSize;
        row.AddComponent(Picture(host, "Art/UI/Ranking/Row", sliced: true));
        // Added before the medal and texts so that the golden band lies behind them.
        var mine = Stretch("Mine", Picture(host, "Art/UI/Ranking/Row_Mine", sliced: true));
        // Centred 18 outside the row's left edge and 56 wide, the arrow runs from -46 to 10 and so
        // sticks out past the row.
        mine.Children.Add(At("Arrow", new Vector2(0f, 0.5f), new Vector2(-18, 0), new Vector2(56, 56), Picture(host, "Art/UI/Ranking/Marker_Mine")));
        row.Children.Add(mine);

        var medal = Picture(host, "Art/UI/Icons/Medal_Gold");
        row.Children.Add(At("Medal", new Vector2(0f, 0.5f), new Vector2(62, 2), new Vector2(62, 62), medal));
        var rank = Label(services, 34, Palette.Navy);
        row.Children.Add(At("Rank", new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(120, 60), rank));
        var name = Label(services, 30, Palette.Navy, TextAnchor.MiddleLeft);
        // Player names are shown literally, so markup typed into a name appears as plain
        // characters and cannot restyle the row.
        name.RichText = false;
        row.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(340, 0), new Vector2(250, 60), name));
        var distance = Label(services, 32, Palette.Coral, TextAnchor.MiddleRight);
        row.Children.Add(At("Distance", new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(170, 60), distance));

        // The node receives the medal picture together with the shared sprites, so the gold image
        // set above is only the starting one.
        var node = new RankingNode { myObject = mine, rankText = rank, nameText = name, distanceText = distance, medal = medal, medalSprites = medals };
        row.AddComponent(node);
        return node;
    }
}
