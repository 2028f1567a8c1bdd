using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The version-up dialog's scene: a blue ribbon announcing the new version, the little boat under a fresh sail with
/// its up arrow, the request to update, and the one button that opens the download page. No close button.
/// </summary>
public static class VersionUpDialogScene
{
    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.VersionUpDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new VersionUpDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "VersionUpDialog", new Vector2(660, 720));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Blue", VersionUpDialogManager.TitleTextId));
        panel.Children.Add(At("Boat", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(286, 242), Picture(host, "Art/UI/VersionUp/NewVersion")));
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(560, 150),
            WordLabel(services, VersionUpDialogManager.MessageTextId, 32, Palette.Navy, TextAnchor.MiddleCenter, wrap: true)));
        var (download, _) = WordButton(services, "Download", "Art/UI/Button_Primary", VersionUpDialogManager.DownloadTextId, new Vector2(0.5f, 0f),
            new Vector2(0, 100), new Vector2(380, 115), manager.OnOpenStore, 38);
        panel.Children.Add(download);
        root.AddComponent(manager);
        scene.Add(root);
    }
}
