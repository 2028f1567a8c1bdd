using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zefrin.Game.Data;

/// <summary>
/// The build's store, social and support addresses, from the "links" member of the shipped settings file, or of the
/// data folder's one, which replaces it (<see cref="FromSettings"/>), handed to <see cref="Const.UseLinks"/> at start-up. Nothing is built in: a link
/// that is not configured is null, and the screens hide what would use it (the social and contact buttons, the post
/// button, the share text's store line, the review request). Web links count only as absolute https addresses, the
/// mail address only as one plain address; anything else is treated as not configured.
/// </summary>
public sealed partial record GameLinks
{
    /// <summary>The app's package id in the Android store (letters, digits, dots and underscores), or null.</summary>
    public string? PackageId { get; init; }

    /// <summary>The app's numeric id in the iOS store, or null.</summary>
    public string? IOSAppId { get; init; }

    /// <summary>Where a review request sends the player (a web page: the desktop has no store handler), or null.</summary>
    public string? ReviewUrl { get; init; }

    public string? LineUrl { get; init; }
    public string? FacebookUrl { get; init; }
    public string? TwitterUrl { get; init; }

    /// <summary>The support address of the inquiry mail, or null.</summary>
    public string? MailAddress { get; init; }

    /// <summary>The web post composer the share dialog opens; "{0}" receives the URL-encoded share message.</summary>
    public string? ShareComposerUrl { get; init; }

    /// <summary>The web page of the app in the Android store, when a valid package id is configured.</summary>
    public string? ShareUrlAndroid => IsPackageId(PackageId) ? "https://play.google.com/store/apps/details?id=" + PackageId : null;

    /// <summary>The web page of the app in the iOS store, when a numeric app id is configured.</summary>
    public string? ShareUrlIOS => IOSAppId is { Length: > 0 and <= 20 } id && id.All(char.IsAsciiDigit) ? "https://apps.apple.com/app/id" + id : null;

    /// <summary>The review (and version-up) link in force: <see cref="ReviewUrl"/> if it is a web address, else the store's web page, else null.</summary>
    public string? EffectiveReviewUrl => WebLink(ReviewUrl) ?? ShareUrlAndroid;

    /// <summary>The social pages, null unless configured as https addresses.</summary>
    public string? Twitter => WebLink(TwitterUrl);
    public string? Facebook => WebLink(FacebookUrl);
    public string? Line => WebLink(LineUrl);

    /// <summary>The composer link if it is an https address (its "{0}" aside), else null.</summary>
    public string? Composer =>
        ShareComposerUrl != null && WebLink(ShareComposerUrl.Replace("{0}", "", StringComparison.Ordinal)) != null ? ShareComposerUrl : null;

    /// <summary>The support address if it is one plain address, else null.</summary>
    public string? SupportAddress => IsMailAddress(MailAddress) ? MailAddress!.Trim() : null;

    /// <summary>No links at all (the shipped desktop build).</summary>
    public static GameLinks None { get; } = new();

    /// <summary>An absolute https address without spaces or control characters, or null.</summary>
    public static string? WebLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return null;
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 ? url : null;
    }

    /// <summary>
    /// One plain mail address (local part of letters, digits and . _ + -, a dotted domain), nothing more: no second
    /// address, no display name, no query that could add recipients to a mail link.
    /// </summary>
    public static bool IsMailAddress(string? text) => text != null && text.Trim().Length <= 254 && MailPattern().IsMatch(text.Trim());

    /// <summary>
    /// The mail link "mailto:address?subject=…&amp;body=…" with every part percent-encoded; null when the address is not
    /// one plain address.
    /// </summary>
    public static string? MailUrl(string? address, string subject, string body)
    {
        if (!IsMailAddress(address)) return null;
        string a = address!.Trim();
        int at = a.LastIndexOf('@');
        return "mailto:" + Uri.EscapeDataString(a[..at]) + "@" + Uri.EscapeDataString(a[(at + 1)..])
            + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
    }

    private static bool IsPackageId(string? id) => id is { Length: > 0 and <= 150 } && PackagePattern().IsMatch(id);

    [GeneratedRegex(@"^[A-Za-z0-9._+-]{1,64}@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$")]
    private static partial Regex MailPattern();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// The links of the settings: the member "links" of "settings.json" in the data folder when it has one (it
    /// replaces the shipped links whole), else that of the content folder's; no links when neither has them.
    /// </summary>
    public static GameLinks FromSettings(string? contentRoot, string? dataFolder)
    {
        if (dataFolder != null && FromSettingsFile(dataFolder, out var own)) return own;
        return FromSettingsFile(contentRoot);
    }

    /// <summary>
    /// The links of the settings file ("settings.json" in <paramref name="folder"/>, member "links"); no links when
    /// the file or the member is missing or unreadable.
    /// </summary>
    public static GameLinks FromSettingsFile(string? folder) => FromSettingsFile(folder, out var links) ? links : None;

    private static bool FromSettingsFile(string? contentRoot, out GameLinks found)
    {
        found = None;
        if (contentRoot == null) return false;
        string path = Path.Combine(contentRoot, "settings.json");
        if (!File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("links", out var links)
                || links.ValueKind != JsonValueKind.Object) return false;
            found = FromJson(links.GetRawText());
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Reads links from JSON (missing members stay unset); invalid text gives no links.</summary>
    public static GameLinks FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return None;
        try { return JsonSerializer.Deserialize<GameLinks>(json, JsonOptions) ?? None; }
        catch (JsonException) { return None; }
    }
}
