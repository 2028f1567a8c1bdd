using System.Text.Json;

namespace Zefrin.Game.Data;

/// <summary>
/// The build's store, social and support addresses. The desktop build reads them at start-up
/// (<see cref="FromJson"/>) and hands them to <see cref="Const.UseLinks"/>; the defaults suit a desktop build,
/// whose review link must be a web address because the desktop has no store handler.
/// </summary>
public sealed record GameLinks
{
    /// <summary>The app's package id in the Android store.</summary>
    public string PackageId { get; init; } = "com.zefrin.fishing";

    /// <summary>The app's numeric id in the iOS store.</summary>
    public string IOSAppId { get; init; } = "1000000000";

    /// <summary>Where a review request sends the player: a store deep link on phones, a web page on the desktop.</summary>
    public string? ReviewUrl { get; init; }

    public string LineUrl { get; init; } = "https://line.me/R/ti/p/@zefrin";
    public string FacebookUrl { get; init; } = "https://www.facebook.com/zefrin.fishing";
    public string TwitterUrl { get; init; } = "https://twitter.com/zefrin_fishing";
    public string MailAddress { get; init; } = "support@zefrin.example";

    /// <summary>The web post composer the share dialog opens; "{0}" receives the URL-encoded share message (https only).</summary>
    public string ShareComposerUrl { get; init; } = "https://twitter.com/intent/tweet?text={0}";

    /// <summary>The web page of the app in the Android store.</summary>
    public string ShareUrlAndroid => "https://play.google.com/store/apps/details?id=" + PackageId;

    /// <summary>The web page of the app in the iOS store.</summary>
    public string ShareUrlIOS => "https://apps.apple.com/app/id" + IOSAppId;

    /// <summary>The store deep link a phone build uses for reviews and updates.</summary>
    public string MarketUrl => "market://details?id=" + PackageId;

    /// <summary>The review (and version-up) link in force: <see cref="ReviewUrl"/>, else the store's web page.</summary>
    public string EffectiveReviewUrl => string.IsNullOrWhiteSpace(ReviewUrl) ? ShareUrlAndroid : ReviewUrl!;

    /// <summary>The desktop defaults.</summary>
    public static GameLinks Default { get; } = new();

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// The links of the build's settings file ("settings.json" in the content folder, member "links"); the defaults
    /// when the file, the member or any value is missing.
    /// </summary>
    public static GameLinks FromSettingsFile(string? contentRoot)
    {
        if (contentRoot == null) return Default;
        string path = Path.Combine(contentRoot, "settings.json");
        if (!File.Exists(path)) return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("links", out var links)
                && links.ValueKind == JsonValueKind.Object
                ? FromJson(links.GetRawText())
                : Default;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return Default; }
    }

    /// <summary>Reads links from JSON (missing members keep their defaults); invalid text gives the defaults.</summary>
    public static GameLinks FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return Default;
        try { return JsonSerializer.Deserialize<GameLinks>(json, JsonOptions) ?? Default; }
        catch (JsonException) { return Default; }
    }
}
