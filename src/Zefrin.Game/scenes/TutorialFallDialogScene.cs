/*
 * Registers a builder that puts a title ribbon, hand, message and OK button on the shared dialog
 * frame, gives the manager the frame's and the ribbon's animators, and adds the finished root to
 * the scene last.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>The fall lesson's dialog: the tap hand over the message that a tap makes the fish dive, and an OK button.</summary>
public static class TutorialFallDialogScene
{

    /// <summary>
    /// The key is the enum member's own name, so renaming the member changes the name the scene is
    /// registered under.
    /// </summary>
    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.TutorialFallDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new TutorialFallDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "TutorialFallDialog", new Vector2(640, 620));
        manager.dialogAnimator = animator;
        var title = Word(services, TutorialWords.TapToDiveId, 48, Color.White);
        var ribbon = At("Title", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(560, 110), Picture(host, "Art/UI/Panel_Blue", sliced: true));
        ribbon.Children.Add(Stretch("Label", title));
        // Runs on unscaled time, so the title still pops in and bobs while the game's time scale
        // is zero. The clips target the empty path, the ribbon itself, so its label scales with
        // it.
        var textAnimator = new Animator(TutorialScene.LessonText()) { UpdateMode = AnimatorUpdateMode.UnscaledTime };
        ribbon.AddComponent(textAnimator);
        panel.Children.Add(ribbon);
        panel.Children.Add(At("Hand", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(110, 140), Picture(host, "Art/Tutorial/TapHand")));
        var message = Word(services, TutorialWords.FallMessageId, 34, Palette.Navy);
        message.Wrap = true;
        // Centred 350 below the panel's top and 170 high, it spans 265 to 435 of 620; the button
        // starts at 475.
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -350), new Vector2(560, 170), message));
        panel.Children.Add(Button(services, "Ok", "Art/UI/Button_Primary", TutorialWords.FallOkId, new Vector2(0.5f, 0f), new Vector2(0, 90),
            new Vector2(300, 110), manager.OnHide));
        manager.tutorialTextAnimator = textAnimator;
        root.AddComponent(manager);
        scene.Add(root);
    }
}
