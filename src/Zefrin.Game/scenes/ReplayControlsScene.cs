using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The bar over a played-back throw, loaded beside the main scene: a panel along the bottom edge (the footer's place, empty in flight) with the title, the
/// three speed buttons (each marked with a star while in force), "Watch again" (once it is over) and "Back".
/// </summary>
public static class ReplayControlsScene
{
    public const int SortOrder = 800;

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.ReplayControls), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var controls = new ReplayControls();
        var bar = At("Bar", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(720, 170), Picture(host, "Art/UI/Panel_Blue", sliced: true));
        var title = WordLabel(services, ReplayControls.TitleId, 36, Color.White);
        title.OutlineColor = Palette.Navy; title.OutlineWidth = 3f;
        controls.title = title;
        // the title along the top, the buttons in a row under it
        bar.Children.Add(At("Title", new Vector2(0f, 1f), new Vector2(170, -35), new Vector2(300, 50), title));

        for (int i = 0; i < ReplayPlayback.Speeds.Length; i++)
        {
            var image = Picture(host, "Art/UI/Button_Round", raycast: true);
            var button = new Button { TargetGraphic = image };
            var label = Label(services, 34, Palette.Navy);
            var go = At("Speed" + ReplayPlayback.Speeds[i], new Vector2(0f, 0f), new Vector2(70 + i * 100, 58), new Vector2(84, 84),
                image, button, UISounds.ReceiverFor("Speed"));
            go.Children.Add(Stretch("Label", label));
            var mark = At("Mark", new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(30, 30), Picture(host, "Art/UI/Star"));
            go.Children.Add(mark);
            bar.Children.Add(go);
            controls.speedButtons[i] = button;
            controls.speedLabels[i] = label;
            controls.speedMarks[i] = mark;
        }

        var (again, againButton) = WordButton(services, "WatchAgain", "Art/UI/Button_Primary", ReplayControls.WatchAgainId,
            new Vector2(0f, 0f), new Vector2(190, 58), new Vector2(330, 90), () => { }, 32);
        controls.watchAgainButton = againButton;
        bar.Children.Add(again);
        var (back, backButton) = WordButton(services, "Back", "Art/UI/Button_Secondary", ReplayControls.BackId,
            new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(220, 110), () => { }, 34);
        controls.backButton = backButton;
        bar.Children.Add(back);

        var root = Canvas("ReplayControls", SortOrder, bar);
        root.AddComponent(controls);
        scene.Add(root);
    }
}
