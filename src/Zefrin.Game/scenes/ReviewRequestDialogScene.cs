/*
 * Builds the dialog that asks the player for a rating and leaves the answers to
 * ReviewRequestDialogManager. Register ties Build to the scene's name; Build decorates the shared
 * dialog frame, binds the two buttons to the manager's OnNo and OnYes, and adds the root to the
 * scene once it is complete.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The review request's scene: a yellow ribbon asking whether the player enjoys the game, a heart over a row of five
/// stars, the request to rate the game, and the two answers: not now, or rate it in the store.
/// </summary>
public static class ReviewRequestDialogScene
{
    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.ReviewRequestDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        // Created before the buttons because their handlers are its methods, though it joins the
        // root only at the end.
        var manager = new ReviewRequestDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "ReviewRequestDialog", new Vector2(660, 680));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Yellow", ReviewRequestDialogManager.TitleTextId));

        var heart = At("Heart", new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(112, 112), Picture(host, "Art/UI/Button_Round"));
        heart.Children.Add(At("Glyph", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(80, 80), Picture(host, "Art/UI/Icons/Icon_Heart")));
        panel.Children.Add(heart);
        // Subtracting 2 centres the row on the middle star: x runs -168, -84, 0, 84, 168, and
        // stars 72 wide leave gaps of 12. The stars are plain pictures without a click handler.
        // Another count needs another offset.
        for (int i = 0; i < 5; i++)
            panel.Children.Add(At("Star" + i, new Vector2(0.5f, 1f), new Vector2((i - 2) * 84, -275), new Vector2(72, 72), Picture(host, "Art/UI/Star")));
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -395), new Vector2(560, 150),
            WordLabel(services, ReviewRequestDialogManager.MessageTextId, 32, Palette.Navy, TextAnchor.MiddleCenter, wrap: true)));

        // The two buttons mirror each other at -145 and 145; being 260 wide, they keep 30 units
        // between them.
        var (no, _) = WordButton(services, "No", "Art/UI/Button_Secondary", ReviewRequestDialogManager.NoTextId, new Vector2(0.5f, 0f),
            new Vector2(-145, 100), new Vector2(260, 115), manager.OnNo, 36);
        panel.Children.Add(no);
        var (yes, _) = WordButton(services, "Yes", "Art/UI/Button_Primary", ReviewRequestDialogManager.YesTextId, new Vector2(0.5f, 0f),
            new Vector2(145, 100), new Vector2(260, 115), manager.OnYes, 36);
        panel.Children.Add(yes);

        root.AddComponent(manager);
        scene.Add(root);
    }
}
