using System.Text.Json;

namespace Zefrin.Game.Data;

/// <summary>One credited throw as the local log keeps it.</summary>
public readonly record struct ThrowEntry(DateTime TimeUtc, float Distance, int Combo);

/// <summary>
/// The player's records, read back from the local event log: the last throws (oldest first), and totals over every
/// throw and every stretch of play the log holds. Lines that cannot be read are skipped.
/// </summary>
public sealed class PlayRecords
{
    /// <summary>Name of the local event that keeps one throw ("distance" in metres, "combo" the flight's best).</summary>
    public const string ThrowRecordEvent = "ThrowRecord";

    /// <summary>Name of the local event that keeps the real seconds of one stretch of play ("seconds").</summary>
    public const string PlaySessionEvent = "PlaySession";

    /// <summary>How many of the latest throws the chart shows.</summary>
    public const int ChartLength = 100;

    public IReadOnlyList<ThrowEntry> LastThrows { get; private init; } = Array.Empty<ThrowEntry>();
    public int Throws { get; private init; }
    public double TotalDistance { get; private init; }
    public int BestCombo { get; private init; }
    public double SecondsPlayed { get; private init; }

    /// <summary>The index in <see cref="LastThrows"/> of the longest of them (the first of equals), or -1 without throws.</summary>
    public int BestIndex
    {
        get
        {
            int best = -1;
            for (int i = 0; i < LastThrows.Count; i++)
                if (best < 0 || LastThrows[i].Distance > LastThrows[best].Distance) best = i;
            return best;
        }
    }

    /// <summary>Reads every daily file of <paramref name="log"/>; <paramref name="runningSeconds"/> is the stretch of play not logged yet.</summary>
    public static PlayRecords Read(AnalyticsEventLog log, double runningSeconds = 0)
    {
        var throws = new List<ThrowEntry>();
        double seconds = Math.Max(0, runningSeconds);
        int bestCombo = 0;
        double total = 0;
        foreach (var line in Lines(log.FolderPath))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                string? name = root.GetProperty("name").GetString();
                var p = root.GetProperty("parameters");
                if (name == ThrowRecordEvent)
                {
                    float distance = p.GetProperty("distance").GetSingle();
                    int combo = p.TryGetProperty("combo", out var c) ? c.GetInt32() : 0;
                    if (!float.IsFinite(distance) || distance < 0) continue;
                    var time = root.TryGetProperty("time", out var t) && t.TryGetDateTime(out var when) ? when.ToUniversalTime() : DateTime.MinValue;
                    throws.Add(new ThrowEntry(time, distance, combo));
                    total += distance;
                    bestCombo = Math.Max(bestCombo, combo);
                }
                else if (name == PlaySessionEvent)
                {
                    double s = p.GetProperty("seconds").GetDouble();
                    if (s > 0 && double.IsFinite(s)) seconds += s;
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
            }
        }
        return new PlayRecords
        {
            LastThrows = throws.Skip(Math.Max(0, throws.Count - ChartLength)).ToArray(),
            Throws = throws.Count,
            TotalDistance = total,
            BestCombo = bestCombo,
            SecondsPlayed = seconds,
        };
    }

    private static IEnumerable<string> Lines(string folder)
    {
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "events-*.jsonl") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string[] lines;
            try { lines = File.ReadAllLines(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var line in lines)
                if (line.Length > 0) yield return line;
        }
    }
}
