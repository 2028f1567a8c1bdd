using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// Builders of the framework's scenes: the root with the transition manager and its cover, the title's flow,
/// the opening story, the exit confirmation and the messaging-app dialog. A host started with the framework alone
/// (the framework's tests) gets a plain labelled screen under the main and tutorial scenes' names; the game's
/// entry registers the real scenes first.
/// </summary>
public static class FrameworkScenes
{
    /// <summary>Word ids of the framework's own screens (see content/Data/README.md).</summary>
    public const int ExitTitleId = 9001, ExitYesId = 9002, ExitNoId = 9003;
    public const int LineMessageId = 9011, LineOpenId = 9012, LineCloseId = 9013;
    public const int TitleTapId = 9021;
    public const int SaveFailedMessageId = 9031, SaveFailedMailId = 9032;
    public const int MainStandInId = 9901, TutorialStandInId = 9902;


    public static void Register(GameServices services)
    {
        var host = services.Host;
        host.Scenes.Register(nameof(GameScenes.TransitionManager), scene => BuildRoot(services, scene));
        GameStartup.RegisterIfMissing(host, GameScenes.Title, scene => BuildTitle(scene, services));
        GameStartup.RegisterIfMissing(host, GameScenes.Opening, scene => OpeningScene.Build(scene, services));
        GameStartup.RegisterIfMissing(host, GameScenes.Main, scene => BuildStandIn(scene, services, MainStandInId));
        GameStartup.RegisterIfMissing(host, GameScenes.Tutorial, scene => BuildStandIn(scene, services, TutorialStandInId));
        GameStartup.RegisterIfMissing(host, GameScenes.ApplicationExitConfirmDialog, scene => BuildExitConfirm(scene, services));
        GameStartup.RegisterIfMissing(host, GameScenes.LineDialog, scene => BuildLineDialog(scene, services));
        GameStartup.RegisterIfMissing(host, GameScenes.SaveFailedDialog, scene => BuildSaveFailed(scene, services));
    }

    /// <summary>The title: its flow (<see cref="TitleManager"/>) over the title's look, with the localized "tap to start".</summary>
    public static void BuildTitle(Scene scene, GameServices services)
    {
        AddTitleFlow(scene);
        TitleScene.Build(scene, services, services.Words.Word(TitleTapId));
    }

    /// <summary>Adds the title's flow to <paramref name="scene"/>; a tap anywhere (once uncovered) leaves the title.</summary>
    public static TitleManager AddTitleFlow(Scene scene)
    {
        var manager = new TitleManager();
        scene.Add(new GameObject("TitleManager") { Components = { manager } });
        return manager;
    }

    private static void BuildRoot(GameServices services, Scene scene)
    {
        var host = services.Host;
        var options = GameStartup.Options(host);
        scene.Add(
            new GameObject("TransitionManager")
            {
                Components = { new TransitionManager { FirstScene = options.FirstScene, UncoverFirstScene = options.UncoverFirstScene } },
            },
            new GameObject("TransitionEffectManager") { Components = { new TransitionCover(), new TransitionEffectManager() } },
            BuildLinkNotice(services));
    }

    /// <summary>
    /// The notice of a link that did not open: a band across the middle of the screen, over every dialog (clear of
    /// a dialog's title ribbon and of its buttons, which sit at its top and bottom edges); a tap puts it away.
    /// </summary>
    private static GameObject BuildLinkNotice(GameServices services)
    {
        var message = Word(services, LinkOpener.LinkFailedId, 30, Color.White);
        message.RichText = false;
        message.BestFit = true;
        message.MinSize = 16f;
        message.MaxSize = 30f;
        var notice = new LinkNotice { messageText = message };
        var close = new Button();
        var band = At("Band", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(690, 250),
            Flat(new Color(0.106f, 0.165f, 0.29f, 0.94f), raycast: true), close);
        close.TargetGraphic = band.GetComponent<Image>();
        close.OnClick.AddListener(notice.Hide);
        var text = At("Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 220), notice.messageText);
        band.Children.Add(text);
        notice.panel = band;
        var root = Canvas("LinkNotice", 3000, band);
        root.AddComponent(notice);
        return root;
    }

    private static void BuildStandIn(Scene scene, GameServices services, int wordId) =>
        scene.Add(Canvas("StandIn", 0,
            Stretch("Back", Flat(Palette.SkyBlue, raycast: false)),
            Stretch("Text", Word(services, wordId, 44, Color.White))));

    /// <summary>A dialog frame: a dimming backdrop that catches taps, and a panel that pops in and out.</summary>
    internal static (GameObject Root, GameObject Panel, DialogAnimator Animator) DialogFrame(GameHost host, string name, Vector2 panelSize)
    {
        var backdrop = Flat(new Color(0, 0, 0, 0.55f), raycast: true);
        var animator = new DialogAnimator();
        var panel = At("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize, Picture(host, "Art/UI/Panel", sliced: true, raycast: true), animator);
        animator.Backdrop = level => backdrop.Color = new Color(0, 0, 0, 0.55f * level);
        var root = Canvas(name, 1000, Stretch("Backdrop", backdrop), panel);
        return (root, panel, animator);
    }

    private static void BuildExitConfirm(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new ApplicationExitConfirmDialogManager();
        var (root, panel, animator) = DialogFrame(host, "ApplicationExitConfirmDialog", new Vector2(620, 440));
        manager.dialogAnimator = animator;
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(540, 160), Word(services, ExitTitleId, 44, Palette.Navy)));
        panel.Children.Add(Button(services, "Yes", "Art/UI/Button_Primary", ExitYesId, new Vector2(0.5f, 0f), new Vector2(-140, 110),
            new Vector2(250, 110), manager.OnExit));
        panel.Children.Add(Button(services, "No", "Art/UI/Button_Secondary", ExitNoId, new Vector2(0.5f, 0f), new Vector2(140, 110),
            new Vector2(250, 110), manager.OnHide));
        root.AddComponent(manager);
        scene.Add(root);
    }

    private static void BuildLineDialog(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new LineDialogManager();
        var (root, panel, animator) = DialogFrame(host, "LineDialog", new Vector2(620, 520));
        manager.dialogAnimator = animator;
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(540, 200), Word(services, LineMessageId, 38, Palette.Navy)));
        panel.Children.Add(Button(services, "Open", "Art/UI/Button_Primary", LineOpenId, new Vector2(0.5f, 0f), new Vector2(0, 220),
            new Vector2(400, 110), manager.OnOpenLine));
        panel.Children.Add(Button(services, "Close", "Art/UI/Button_Secondary", LineCloseId, new Vector2(0.5f, 0f), new Vector2(0, 90),
            new Vector2(300, 100), manager.OnHide));
        root.AddComponent(manager);
        scene.Add(root);
    }

    private static void BuildSaveFailed(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new SaveFailedDialogScreen();
        var (root, panel, animator) = DialogFrame(host, "SaveFailedDialog", new Vector2(640, 620));
        manager.dialogAnimator = animator;
        int message = Zefrin.Game.Data.LocalCacheManager.Load(SaveFailedDialogScreen.RequestKey, SaveFailedDialogRequest.None).MessageId is var m && m != 0 ? m : SaveFailedMessageId;
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(560, 300), Word(services, message, 32, Palette.Navy)));
        var mail = Button(services, "Mail", "Art/UI/Button_Primary", SaveFailedMailId, new Vector2(0.5f, 0f), new Vector2(0, 220),
            new Vector2(400, 110), manager.OnOpenMailer);
        panel.Children.Add(mail);
        manager.mailButton = mail.GetComponent<Button>();
        panel.Children.Add(Button(services, "Close", "Art/UI/Button_Secondary", LineCloseId, new Vector2(0.5f, 0f), new Vector2(0, 90),
            new Vector2(300, 100), manager.OnHide));
        root.AddComponent(manager);
        scene.Add(root);
    }
}
