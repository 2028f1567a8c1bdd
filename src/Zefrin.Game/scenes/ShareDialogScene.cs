using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The share dialog's scene: a blue ribbon, the screenshot in a light frame, the share message below it, the two
/// ways to pass it on (copy the message, post it on the web) side by side, and the close button.
/// </summary>
public static class ShareDialogScene
{
    /// <summary>Height of the screenshot on the panel; its width follows the screen's proportions.</summary>
    public const float PictureHeight = 580f;

    public static void Register(GameServices services) => services.Host.Scenes.Register(nameof(GameScenes.ShareDialog), scene => Build(scene, services));

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new ShareDialogManager();
        var (root, panel, animator) = FrameworkScenes.DialogFrame(host, "ShareDialog", new Vector2(680, 1180));
        manager.dialogAnimator = animator;
        panel.Children.Add(Ribbon(services, "Art/UI/Result/Ribbon_Blue", ShareDialogManager.TitleTextId));

        // The picture takes the screen's proportions when the dialog is created; the light frame follows it.
        var picture = Picture(host, ScreenShotManager.DefaultPicture);
        var photo = At("ShareImage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureHeight * 750f / 1334f, PictureHeight), picture);
        var frame = At("PhotoFrame", new Vector2(0.5f, 1f), new Vector2(0, -100 - PictureHeight * 0.5f),
            new Vector2(PictureHeight * 750f / 1334f + 24, PictureHeight + 24), Picture(host, "Art/UI/Panel_Inset", sliced: true));
        frame.Children.Add(photo);
        panel.Children.Add(frame);
        manager.shareImage = picture;
        manager.shareImageFrame = frame.RectTransform;
        // a landscape window's picture is as wide as the panel allows, inside its frame
        manager.maxImageWidth = 680f - 2f * 40f - 2f * manager.frameMargin;

        var message = Label(services, 23, Palette.Navy, TextAnchor.MiddleCenter, wrap: true);
        manager.messageText = message;
        panel.Children.Add(At("Message", new Vector2(0.5f, 1f), new Vector2(0, -100 - PictureHeight - 105), new Vector2(630, 160), message));

        var notice = WordLabel(services, ShareDialogManager.CopiedTextId, 30, Palette.Coral);
        manager.copiedNotice = notice;
        panel.Children.Add(At("CopiedNotice", new Vector2(0.5f, 0f), new Vector2(0, 296), new Vector2(560, 44), notice));

        var saved = Label(services, 26, Palette.Navy, TextAnchor.MiddleCenter, wrap: true);
        manager.saveNotice = saved;
        panel.Children.Add(At("SaveNotice", new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(630, 56), saved));

        var (copy, _) = WordButton(services, "Copy", "Art/UI/Button_Secondary", ShareDialogManager.CopyTextId, new Vector2(0.5f, 0f),
            new Vector2(-212, 215), new Vector2(204, 110), manager.OnCopy, 30);
        panel.Children.Add(copy);
        var (post, _) = WordButton(services, "Post", "Art/UI/Button_Primary", ShareDialogManager.PostTextId, new Vector2(0.5f, 0f),
            new Vector2(0, 215), new Vector2(204, 110), manager.OnShare, 30);
        panel.Children.Add(post);
        var (save, _) = WordButton(services, "SavePicture", "Art/UI/Button_Secondary", ShareDialogManager.SaveTextId, new Vector2(0.5f, 0f),
            new Vector2(212, 215), new Vector2(204, 110), manager.OnSavePicture, 30);
        panel.Children.Add(save);
        manager.copyButton = copy.GetComponent<Button>();
        manager.postButton = post.GetComponent<Button>();
        manager.saveButton = save.GetComponent<Button>();
        var (close, _) = WordButton(services, "Close", "Art/UI/Button_Secondary", ShareDialogManager.CloseTextId, new Vector2(0.5f, 0f),
            new Vector2(0, 85), new Vector2(280, 100), manager.OnHide, 34);
        panel.Children.Add(close);
        manager.closeButton = close.RectTransform;
        var (folder, _) = WordButton(services, "OpenFolder", "Art/UI/Button_Primary", ShareDialogManager.OpenFolderTextId, new Vector2(0.5f, 0f),
            new Vector2(150, 85), new Vector2(280, 100), manager.OnOpenFolder, 30);
        panel.Children.Add(folder);
        manager.openFolderButton = folder;

        root.AddComponent(manager);
        scene.Add(root);
    }
}
