using System.Globalization;
using Zefrin.Engine.Core;
using Zefrin.Engine.Storage;

namespace Zefrin.Game.Data;

/// <summary>
/// The recorded throws in the data folder's <c>replays/</c>: the best one (<c>best.zrpl</c>, the longest throw
/// recorded) and the last <see cref="KeptThrows"/> (<c>throw-YYYYMMDD-HHMMSS-fff.zrpl</c>, older ones are deleted).
/// Every file is written whole or not at all; a failure is logged and never stops the game.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string BestFileName = "best" + ReplayFile.Extension;
    public const int KeptThrows = 20;

    private readonly Log log;

    public ReplayStore(string dataFolder, Log log)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.log = log;
    }

    public string Folder { get; }

    public string BestPath => Path.Combine(Folder, BestFileName);

    /// <summary>Keeps <paramref name="replay"/> among the last throws, and as the best when it went further. Returns its file, or null when it could not be written.</summary>
    public string? Save(ThrowReplay replay)
    {
        byte[] bytes;
        try { bytes = ReplayFile.Write(replay); }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            log.Warning($"The throw could not be recorded: {e.Message}");
            return null;
        }
        string name = "throw-" + replay.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, name + ReplayFile.Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(Folder, $"{name}-{i}{ReplayFile.Extension}");
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            var best = ReplayFile.TryRead(BestPath, out _);
            if (best == null || replay.Outcome.Distance > best.Outcome.Distance) AtomicFile.WriteAllBytes(BestPath, bytes);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The throw's replay could not be saved in '{Folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>The kept throws, oldest first.</summary>
    public IReadOnlyList<string> Throws()
    {
        try
        {
            if (!Directory.Exists(Folder)) return Array.Empty<string>();
            var files = Directory.GetFiles(Folder, "throw-*" + ReplayFile.Extension);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>The newest kept throw's file, or null.</summary>
    public string? Latest => Throws() is { Count: > 0 } t ? t[^1] : null;

    /// <summary>The best throw, or null when there is none or it cannot be played (the reason is logged once per call).</summary>
    public ThrowReplay? ReadBest()
    {
        if (!File.Exists(BestPath)) return null;
        var best = ReplayFile.TryRead(BestPath, out string problem);
        if (best == null) log.Warning(problem);
        return best;
    }

    private void Prune()
    {
        var files = Throws();
        for (int i = 0; i < files.Count - KeptThrows; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"An old replay could not be deleted: {e.Message}"); }
        }
    }
}
