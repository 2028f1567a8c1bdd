using Zefrin.Engine.Hosting;

namespace Zefrin.Game.Framework;

/// <summary>
/// Opens the game's links (web pages, the mail composer) and tells the player when that did not happen: the
/// outcome is the opener's own, reported on the main thread some frames later; on a failure the address (for a
/// mail link the mail address, else the whole link) is put on the clipboard and the link notice says so.
/// </summary>
public static class LinkOpener
{
    /// <summary>Word ids of the notice: a link that did not open, a mail composer that did not open ({0} = what was copied).</summary>
    public const int LinkFailedId = 9041, MailFailedId = 9042;

    /// <summary>
    /// Hands <paramref name="url"/> to the platform; <paramref name="done"/> receives the real outcome, after the
    /// failure notice when it failed.
    /// </summary>
    public static void Open(GameHost host, string url, Action<bool>? done = null)
    {
        host.Platform.OpenUrl(url, opened =>
        {
            if (!opened) ReportFailure(host, url);
            done?.Invoke(opened);
        });
    }

    /// <summary>What the player gets to copy when <paramref name="url"/> did not open: a mail link's address, else the link.</summary>
    public static string Copyable(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return url;
        string rest = url["mailto:".Length..];
        int query = rest.IndexOf('?');
        if (query >= 0) rest = rest[..query];
        try { return Uri.UnescapeDataString(rest); }
        catch (UriFormatException) { return rest; }
    }

    private static void ReportFailure(GameHost host, string url)
    {
        string copied = Copyable(url);
        bool mail = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        try { host.Platform.Clipboard.SetText(copied); }
        catch (Exception e) { host.Log.Warning($"The link could not be put on the clipboard: {e.Message}"); }
        host.Log.Warning(mail ? $"The mail composer did not open; the address {copied} was copied." : $"A link did not open; it was copied: {copied}");
        var services = GameServices.Of(host);
        string word = services.Words.Word(mail ? MailFailedId : LinkFailedId);
        string text = string.IsNullOrWhiteSpace(word) ? copied : TextFormat.SafeFormat(word, LinkNotice.Shorten(copied));
        services.Manager<LinkNotice>()?.Show(text);
    }
}
