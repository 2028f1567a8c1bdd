using System.Text.Json;

namespace Zefrin.Game.Data;

/// <summary>
/// The game's settings file: "content/settings.json" shipped with the game, optionally overridden member by
/// member by "settings.json" in the player's data folder. It holds the text cipher's key ("cipherKey"), the
/// ranking server's address ("backend"), the network time servers ("timeServers"), how far the device clock
/// may be from network time ("boundaryMinutes") and the pixels of the window an overlay covers ("safeAreaInset").
/// </summary>
public sealed class DataSettings
{
    public const string FileName = "settings.json";

    /// <summary>Minutes the device clock may differ from network time when the file says nothing.</summary>
    public const float DefaultBoundaryMinutes = 5f;

    /// <summary>The 16-character cipher key (never log it).</summary>
    public string? CipherKey { get; private set; }

    /// <summary>The ad network's application key, checked for its form only (never log it).</summary>
    public string? AdAppKey { get; private set; }

    /// <summary>Where the key came from, for error messages.</summary>
    public string Source { get; private set; } = "(none)";

    /// <summary>The ranking server's address as written ("" or absent: no server; checked where it is used).</summary>
    public string Backend { get; private set; } = "";

    /// <summary>Time servers asked in order, each "host" or "host:port" (port 123 unless told); empty: the clock is not checked.</summary>
    public IReadOnlyList<string> TimeServers { get; private set; } = Array.Empty<string>();

    /// <summary>Minutes the device clock may differ from network time before it counts as set off.</summary>
    public float BoundaryMinutes { get; private set; } = DefaultBoundaryMinutes;

    /// <summary>
    /// Pixels at the window's left (X), bottom (Y), right (Z) and top (W) that the interface keeps clear of, for a screen
    /// an overlay covers in part ("safeAreaInset": [left, bottom, right, top]); none unless told.
    /// </summary>
    public System.Numerics.Vector4 SafeAreaInset { get; private set; }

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
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (root.TryGetProperty("cipherKey", out var key) && key.ValueKind == JsonValueKind.String)
            {
                CipherKey = key.GetString();
                Source = path;
            }
            if (root.TryGetProperty("backend", out var backend) && backend.ValueKind == JsonValueKind.String)
                Backend = backend.GetString() ?? "";
            if (root.TryGetProperty("timeServers", out var servers) && servers.ValueKind == JsonValueKind.Array)
                TimeServers = servers.EnumerateArray()
                    .Where(s => s.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(s.GetString()))
                    .Select(s => s.GetString()!.Trim())
                    .ToArray();
            if (root.TryGetProperty("boundaryMinutes", out var boundary) && boundary.ValueKind == JsonValueKind.Number
                && boundary.TryGetSingle(out float minutes) && float.IsFinite(minutes) && minutes >= 0)
                BoundaryMinutes = minutes;
            if (root.TryGetProperty("safeAreaInset", out var inset)) SafeAreaInset = ReadInset(inset, path, SafeAreaInset);
            if (root.TryGetProperty("adAppKey", out var ad) && ad.ValueKind == JsonValueKind.String) AdAppKey = ad.GetString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new DataSetupException($"The settings file {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>Four pixel counts from 0 to 4096; anything else keeps <paramref name="before"/> (the window is then not inset by a mistake).</summary>
    private System.Numerics.Vector4 ReadInset(JsonElement e, string path, System.Numerics.Vector4 before)
    {
        var n = new float[4];
        bool ok = e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4;
        for (int i = 0; ok && i < 4; i++)
            ok = e[i].ValueKind == JsonValueKind.Number && e[i].TryGetSingle(out n[i]) && float.IsFinite(n[i]) && n[i] >= 0 && n[i] <= 4096;
        if (!ok)
        {
            IgnoredSettings.Add($"safeAreaInset in {path} must be four pixel counts [left, bottom, right, top] from 0 to 4096; it is ignored");
            return before;
        }
        return new System.Numerics.Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Settings that were ignored as malformed, one line each (logged at start).</summary>
    public List<string> IgnoredSettings { get; } = new();
}

/// <summary>The game's data cannot be set up (bad key, undecipherable tables): start-up stops with this message.</summary>
public sealed class DataSetupException : Exception
{
    public DataSetupException(string message, Exception? inner = null) : base(message, inner) { }
}
