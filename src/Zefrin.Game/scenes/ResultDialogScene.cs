/*
 * Builds the result dialog and connects it to a ResultDialogManager, which receives the texts,
 * buttons, film strip and fish animator it drives. Register ties Build to the scene's name; Build
 * then takes the shared dialog frame, fills its panel from top to bottom and adds the finished
 * root to the scene last. The film's width and cells come from the area table through SafeAreas,
 * and its order must match that table for an area's index to find its picture. The fish's
 * movements are a small state machine made by FishController, set off by parameters named in
 * ResultFishAnimator.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.UiBuilder;
using static Zefrin.Game.Scenes.MainAnimations;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The result dialog's scene: a ribbon title, the film strip of area pictures, the fish (with the "NEW" badge on a
/// best distance), the distance, the reward and the landmark bonus, and the two buttons: take the points, or watch a
/// video for the multiplied amount (unresponsive when no video is ready).
/// </summary>
public static class ResultDialogScene
{
    /// <summary>
    /// Width of one film cell, of the window and of the manager's scrolling step alike; they must
    /// stay equal for one picture to fill the window exactly.
    /// </summary>
    private const float FilmSize = 550f;

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.ResultDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        Text Label(float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0f) => new()
        {
            Value = " ", Font = services.Font, FontSize = size, Color = color, Alignment = align, RaycastTarget = false,
            OutlineColor = Palette.Navy, OutlineWidth = outline, Wrap = false,
        };

        var manager = new ResultDialogManager { filmSize = FilmSize };
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "ResultDialog", new Vector2(680, 980));
        manager.dialogAnimator = animator;
        animator.OpenSound = ResultDialogManager.OpenSound;
        // The frame's panel must carry an Image, as the next line replaces its sprite without a
        // null check.
        var frame = panel.GetComponent<Image>()!;
        frame.Sprite = Sprite(host, "Art/UI/Result/ResultFrame");

        var ribbon = At("Ribbon", new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(600, 130), Picture(host, "Art/UI/Result/Ribbon", sliced: true));
        ribbon.Children.Add(Stretch("Title", Word(services, PlayWords.ResultTitleId, 52, Color.White)));
        panel.Children.Add(ribbon);

        // the film: one picture per area, in table order, inside a window that clips it
        var areas = SafeAreas(services);
        var film = new GameObject("Film", ui: true);
        film.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        // With the pivot on the left edge and the anchor at the window's centre, an x of -FilmSize
        // * (i + 0.5) brings area i to the middle: for area 2 that is -1375.
        film.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // An empty area list still gives a film one cell wide, so the width never drops to 0; five
        // areas would give 2750.
        film.RectTransform.SizeDelta = new Vector2(FilmSize * Math.Max(1, areas.Count), 380);
        for (int i = 0; i < areas.Count; i++)
        {
            var cell = At("Area" + i, new Vector2(0f, 0.5f), new Vector2(FilmSize * (i + 0.5f), 0), new Vector2(FilmSize, 380));
            // The picture is found by the area's backgroundFolderName, so each table row needs
            // matching art under that name.
            cell.Children.Add(At("Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 300),
                Picture(host, "Art/Areas/Area_" + areas[i].backgroundFolderName)));
            cell.Children.Add(Stretch("Frame", Picture(host, "Art/UI/Result/FilmStrip")));
            film.Children.Add(cell);
        }
        var window = At("FilmWindow", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(FilmSize, 380), new RectMask2D());
        window.Children.Add(film);
        panel.Children.Add(window);

        // the fish, bouncing on a new best distance, and the distance counting up under it
        var fishAnimator = new Animator(FishController());
        var fish = At("Fish", new Vector2(0.5f, 1f), new Vector2(-200, -600), new Vector2(180, 156), Picture(host, "Art/Characters/Fish/Zefrin_Ride"), fishAnimator);
        var badge = At("NewBadge", new Vector2(1f, 1f), new Vector2(10, -6), new Vector2(140, 80), Picture(host, "Art/UI/Result/Badge_New"));
        // Hidden until the fish's "Record" clip switches it on; that clip finds it by the child
        // name "NewBadge", so the two names must change together.
        badge.SetActive(false);
        fish.Children.Add(badge);
        panel.Children.Add(fish);
        var distance = Label(56, Palette.Navy, TextAnchor.MiddleLeft);
        panel.Children.Add(At("Distance", new Vector2(0.5f, 1f), new Vector2(130, -600), new Vector2(360, 90), distance));

        var reward = Label(48, Palette.Navy);
        var rewardRow = At("Reward", new Vector2(0.5f, 1f), new Vector2(0, -700), new Vector2(560, 70), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        rewardRow.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(56, 56), Picture(host, "Art/UI/Icons/Icon_Point")));
        rewardRow.Children.Add(Stretch("Value", reward));
        panel.Children.Add(rewardRow);
        var landmark = Label(34, Palette.Coral);
        var landmarkRow = At("LandmarkBonus", new Vector2(0.5f, 1f), new Vector2(0, -760), new Vector2(560, 44));
        landmarkRow.Children.Add(Stretch("Value", landmark));
        // The bonus row takes no part in the dialog until it is activated; the manager is given
        // the text inside it, not the row.
        landmarkRow.SetActive(false);
        panel.Children.Add(landmarkRow);

        // buttons: the video offer (with its amount and rate) and the plain take
        var adReward = Label(34, Palette.Navy);
        var magnification = Label(30, Palette.Coral, outline: 0f);
        var (video, videoButton) = DialogWidgets.VideoButton(services, new Vector2(-150, 110), adReward, magnification, manager.OnYes);
        panel.Children.Add(video);
        panel.Children.Add(Button(services, "Take", "Art/UI/Button_Primary", PlayWords.ResultTakeId, new Vector2(0.5f, 0f), new Vector2(150, 110),
            new Vector2(270, 130), manager.OnNo));

        // The references are set before the manager joins the root and the root joins the scene,
        // so it finds them in place once it starts running.
        manager.rewardText = reward;
        manager.landmarkBonusText = landmark;
        manager.adRewardText = adReward;
        manager.magnificationText = magnification;
        manager.flyDistanceText = distance;
        // "Watch again", under the panel: the throw played back after the plain amount is taken
        var (again, againButton) = DialogWidgets.WordButton(services, "WatchAgain", "Art/UI/Button_Secondary", PlayWords.WatchAgainId,
            new Vector2(0.5f, 0f), new Vector2(0, -80), new Vector2(380, 100), manager.OnWatchAgain, 34);
        again.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(34, 4), new Vector2(44, 44), Picture(host, "Art/UI/Icons/Icon_Play")));
        panel.Children.Add(again);
        manager.watchAgainButton = againButton;
        manager.showAdButton = videoButton;
        manager.filmPivot = film.RectTransform;
        manager.fishAnimator = fishAnimator;
        root.AddComponent(manager);
        scene.Add(root);
    }

    /// <summary>
    /// A failure to read the area table yields an empty list, and the dialog still opens, with a
    /// blank film, so the player can take the reward.
    /// </summary>
    private static IReadOnlyList<AreaData> SafeAreas(GameServices services)
    {
        try { return services.Data.Tables.GetBaseDataList<AreaData>(Const.AreaDataSheet); }
        catch (Exception) { return Array.Empty<AreaData>(); }
    }

    /// <summary>The fish: bool "IsNewRecord" shows the badge; trigger "Show" makes it jump in (higher on a record).</summary>
    private static AnimatorController FishController()
    {
        // The layer starts in "Wait" and leaves it on the Show trigger, for "Record" or "Show"
        // depending on the bool. No transition leads back, so the chosen clip goes on looping.
        var c = new AnimatorController().Bool(ResultFishAnimator.IsNewRecord).Trigger(ResultFishAnimator.Show);
        var l = c.AddLayer();
        // A constant scale of 0.001 keeps the fish too small to see until it is shown, while its
        // object stays active.
        var wait = l.AddState("Wait", new AnimationClip("Wait").Scale("", AnimationCurve.Constant(0f, 0.01f, 0.001f)));
        // The first and last keys are equal, so the one-second loop repeats without a jump.
        var show = l.AddState("Show", new AnimationClip("Show") { Loop = true }
            .Scale("", Keys((0f, 1f), (0.5f, 1.05f), (1f, 1f)))
            .RotationZ("", Keys((0f, -4f), (0.5f, 4f), (1f, -4f))));
        // The jump to 1.25 is over by 0.3 seconds and the scale rests at 1 until 0.6, giving a hop
        // and a pause in each loop.
        var record = l.AddState("Record", new AnimationClip("Record") { Loop = true }
            .Active("NewBadge", AnimationCurve.Constant(0f, 0.6f, 1f))
            .Scale("", Keys((0f, 1f), (0.15f, 1.25f), (0.3f, 1f), (0.6f, 1f)))
            .RotationZ("", Keys((0f, -8f), (0.3f, 8f), (0.6f, -8f))));
        l.DefaultState = wait;
        // Show with IsNewRecord set meets the conditions of both transitions, so the stricter one
        // is added ahead of the plain one.
        wait.AddTransition(record).If(ResultFishAnimator.Show).If(ResultFishAnimator.IsNewRecord);
        wait.AddTransition(show).If(ResultFishAnimator.Show);
        return c;
    }
}
