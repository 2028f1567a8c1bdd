using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using static Zefrin.Game.Scenes.DialogWidgets;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The completion banners' canvas: drawn over the play screen and under the dialogs, catching no taps (a tap during
/// a flight must still reach the fish). It lives in the persistent scene, so a banner outlives the end of the flight.
/// </summary>
public static class MissionNotificationScene
{
    public const int SortOrder = 500;
    private static readonly Vector2 BannerSize = new(600, 96);

    /// <summary>Registers the banner canvas as the host's <see cref="MissionNotificationManager.CanvasTemplate"/>.</summary>
    public static void Register(GameServices services) =>
        services.Host.Templates.Register(MissionNotificationManager.CanvasTemplate, () => Build(services));

    /// <summary>The canvas with its manager; the manager puts it into the persistent scene and makes itself the live one.</summary>
    public static GameObject Build(GameServices services)
    {
        var host = services.Host;
        var manager = new MissionNotificationManager { diff = -(BannerSize.Y + 14), nodeTemplate = () => Banner(services) };
        return Canvas("MissionNotification", SortOrder,
            At("Banners", new Vector2(0.5f, 1f), new Vector2(0, -500), BannerSize, manager));
    }

    private static MissionNotificationNode Banner(GameServices services)
    {
        var host = services.Host;
        var name = Label(services, 30, Color.White, TextAnchor.MiddleLeft, wrap: true);
        var status = Label(services, 34, Palette.Sun);
        var banner = At("Banner", new Vector2(0.5f, 0.5f), Vector2.Zero, BannerSize, Picture(host, "Art/UI/Panel_Blue", sliced: true));
        banner.Children.Add(At("Icon", new Vector2(0f, 0.5f), new Vector2(54, 0), new Vector2(64, 64), Picture(host, "Art/UI/Icons/Icon_Mission")));
        // The name wraps within its box, which ends where the count's begins.
        banner.Children.Add(At("Name", new Vector2(0f, 0.5f), new Vector2(275, 0), new Vector2(350, 80), name));
        banner.Children.Add(At("Status", new Vector2(1f, 0.5f), new Vector2(-78, 0), new Vector2(132, 60), status));
        var node = new MissionNotificationNode { nameText = name, statusText = status };
        banner.AddComponent(node);
        return node;
    }
}
