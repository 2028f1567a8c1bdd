using System.Text.Json;
using Zefrin.Engine.Storage;

namespace Zefrin.Game.Online;

/// <summary>
/// The secret the ranking server gave when it created the player's record; updates of that record need it. Kept in
/// its own file in the data folder ("ranking-token.json", readable by the player's account only), never in the
/// progress record, which inquiries upload whole. Never logged.
/// </summary>
public sealed class RankingWriteToken
{
    public const string FileName = "ranking-token.json";

    private readonly string path;

    public RankingWriteToken(string dataFolder) => path = Path.Combine(dataFolder, FileName);

    public string FilePath => path;

    /// <summary>The token for <paramref name="objectId"/>, or null when none is kept for that record.</summary>
    public string? Load(string objectId)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("objectId", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() == objectId
                && root.TryGetProperty("writeToken", out var token) && token.ValueKind == JsonValueKind.String)
                return token.GetString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return null;
    }

    /// <summary>Keeps <paramref name="writeToken"/> for <paramref name="objectId"/>, replacing what was kept.</summary>
    public void Save(string objectId, string writeToken)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("objectId", objectId);
            w.WriteString("writeToken", writeToken);
            w.WriteEndObject();
        }
        // Written beside the target with the owner-only mode from its creation, flushed, then renamed over it.
        string temp = path + AtomicFile.TempMarker + Guid.NewGuid().ToString("N");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var file = new FileStream(temp, options))
            {
                file.Write(buffer.ToArray());
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
