using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// Tells the player that a newer version is out and offers its download page. It has no way to close: once shown it
/// stays above the main screen until the game is left, so the play flow shows it only for a version the configured
/// ranking server announced. The page opens only when the build's link is an https address.
/// </summary>
public sealed class VersionUpDialogManager : DialogManagerParent
{
    /// <summary>The build's store page for the update, or null when it has none.</summary>
    public static string? VersionUpURL => Const.Links.EffectiveReviewUrl;

    public const int TitleTextId = 8401, MessageTextId = 8402, DownloadTextId = 8403;

    /// <summary>The download page to open; the build's version-up link.</summary>
    public static Func<string?> DownloadUrl { get; set; } = static () => VersionUpURL;

    protected override GameScenes DialogScene => GameScenes.VersionUpDialog;

    /// <summary>The address the last press opened, or null when it was refused.</summary>
    public string? OpenedUrl { get; private set; }

    /// <summary>Queues the dialog; when its turn comes it stays until the game is left.</summary>
    public static void ShowDialog() => OpenThroughQueue(GameScenes.VersionUpDialog, SceneType.ManualUnloadOnly);

    /// <summary>Whether <paramref name="url"/> may be opened: an absolute https address.</summary>
    public static bool IsDownloadLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    /// <summary>The download button: opens the build's download page in the browser.</summary>
    public void OnOpenStore()
    {
        string? url = DownloadUrl();
        if (url == null || !IsDownloadLink(url))
        {
            OpenedUrl = null;
            Log.Warning("The download link is not an https address; it was not opened.");
            return;
        }
        OpenedUrl = url;
        // A page that does not open is shown and copied, so the player can still get the new version.
        LinkOpener.Open(LiveHost, url);
    }

    /// <summary>The dialog never closes, so the end of a close animation does nothing.</summary>
    public override void OnHided() { }

    /// <summary>It has no close: the close request does nothing.</summary>
    public override void Hide() { }
}
