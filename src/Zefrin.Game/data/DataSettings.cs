using System.Text.Json;

namespace Zefrin.Game.Data;

/// <summary>
/// The game's settings file: "content/settings.json" shipped with the game, optionally overridden member by
/// member by "settings.json" in the player's data folder. Today it holds the text cipher's key ("cipherKey").
/// </summary>
public sealed class DataSettings
{
    public const string FileName = "settings.json";

    /// <summary>The 16-character cipher key (never log it).</summary>
    public string? CipherKey { get; private set; }

    /// <summary>The ad network's application key, checked for its form only (never log it).</summary>
    public string? AdAppKey { get; private set; }

    /// <summary>Where the key came from, for error messages.</summary>
    public string Source { get; private set; } = "(none)";

    /// <summary>Reads the shipped file under <paramref name="contentRoot"/>, then the override in <paramref name="dataFolder"/>.</summary>
    public static DataSettings Read(string? contentRoot, string? dataFolder)
    {
        var settings = new DataSettings();
        if (contentRoot != null) settings.Merge(Path.Combine(contentRoot, FileName));
        if (dataFolder != null) settings.Merge(Path.Combine(dataFolder, FileName));
        return settings;
    }

    private void Merge(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            if (doc.RootElement.TryGetProperty("cipherKey", out var key) && key.ValueKind == JsonValueKind.String)
            {
                CipherKey = key.GetString();
                Source = path;
            }
            if (doc.RootElement.TryGetProperty("adAppKey", out var ad) && ad.ValueKind == JsonValueKind.String) AdAppKey = ad.GetString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new DataSetupException($"The settings file {path} cannot be read: {e.Message}");
        }
    }
}

/// <summary>The game's data cannot be set up (bad key, undecipherable tables): start-up stops with this message.</summary>
public sealed class DataSetupException : Exception
{
    public DataSetupException(string message, Exception? inner = null) : base(message, inner) { }
}
