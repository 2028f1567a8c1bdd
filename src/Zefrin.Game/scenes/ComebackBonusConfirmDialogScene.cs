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
/// The comeback bonus dialog's scene: a yellow "welcome back" ribbon, a line about the bonus, the time away beside a
/// clock, the bonus in a box with a coin, and the two answers: watch a video for the multiplied amount (unresponsive
/// when no video is ready) or collect the plain bonus.
/// </summary>
public static class ComebackBonusConfirmDialogScene
{
    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.ComebackBonusConfirmDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new ComebackBonusConfirmDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "ComebackBonusConfirmDialog", new Vector2(680, 720));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Yellow", ComebackBonusConfirmDialogManager.TitleTextId));
        // the line about the bonus takes its word when the dialog wakes
        var message = Label(services, 32, Palette.Navy);
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(600, 70), message));
        root.AddComponent(new TextLocalizer
        {
            localizeDataArray = new[]
            {
                new TextFontLocalizeData
                {
                    textLocalizeDataArray = new[] { new TextLocalizeData { localizeTextId = ComebackBonusConfirmDialogManager.MessageTextId, textArray = new[] { message } } },
                },
            },
        });

        var timeDiff = Label(services, 34, Palette.Navy);
        // the clock stands left of the words' box, so a long line shrinks beside it instead of running under it
        var timeRow = At("TimeAway", new Vector2(0.5f, 1f), new Vector2(36, -235), new Vector2(420, 64), timeDiff);
        timeRow.Children.Add(At("Clock", new Vector2(0f, 0.5f), new Vector2(-38, 0), new Vector2(60, 60), Picture(host, "Art/UI/Icons/Icon_Clock")));
        panel.Children.Add(timeRow);

        var bonus = Label(services, 64, Palette.Coral);
        var box = At("Bonus", new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(560, 130), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        box.Children.Add(At("Coin", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80), Picture(host, "Art/UI/Icons/Icon_Point")));
        box.Children.Add(At("Value", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(400, 100), bonus));
        panel.Children.Add(box);

        // the video offer with its amount and rate, and the plain collect
        var adBonus = Label(services, 34, Palette.Navy);
        var magnification = Label(services, 30, Palette.Coral);
        var (video, videoButton) = VideoButton(services, new Vector2(-150, 110), adBonus, magnification, manager.OnYes);
        panel.Children.Add(video);
        var (collect, _) = WordButton(services, "Collect", "Art/UI/Button_Primary", ComebackBonusConfirmDialogManager.CollectTextId,
            new Vector2(0.5f, 0f), new Vector2(150, 110), new Vector2(270, 130), manager.OnNo, 40);
        panel.Children.Add(collect);

        manager.bonusText = bonus;
        manager.timeDiffText = timeDiff;
        manager.adBonusText = adBonus;
        manager.magnificationText = magnification;
        manager.yesButton = videoButton;
        root.AddComponent(manager);
        scene.Add(root);
    }
}
