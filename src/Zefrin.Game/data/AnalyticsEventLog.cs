using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Data;

/// <summary>
/// The local analytics event log: one JSON line per event in "&lt;data folder&gt;/analytics/events-YYYYMMDD.jsonl"
/// (UTC date), appended and flushed per event. A failing write is dropped and reported by the result only:
/// analytics never stops the game.
/// A line reads {"time":"2026-01-01T12:00:00.0000000Z","name":"DataLoadWarning","parameters":{"state":"NoFile"}}.
/// </summary>
public sealed class AnalyticsEventLog
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();

    public AnalyticsEventLog(string dataFolder, Func<DateTime> utcNow)
    {
        FolderPath = Path.Combine(dataFolder, "analytics");
        this.utcNow = utcNow;
    }

    /// <summary>The folder that holds the daily files.</summary>
    public string FolderPath { get; }

    /// <summary>Raised after each event that reached the file (never for a dropped one); tests and a future uploader listen.</summary>
    public event Action<string, IReadOnlyDictionary<string, object?>>? Written;

    /// <summary>The file that events at <paramref name="utc"/> go to.</summary>
    public string PathFor(DateTime utc) =>
        Path.Combine(FolderPath, "events-" + utc.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".jsonl");

    /// <summary>Appends one event; values are ints, booleans, floats or texts. False when it could not be written.</summary>
    public bool Write(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        DateTime now = DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc);
        try
        {
            byte[] line = FormatLine(now, name, parameters);
            lock (gate)
            {
                Directory.CreateDirectory(FolderPath);
                using var stream = new FileStream(PathFor(now), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(line);
                stream.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Analytics is best effort; the event is dropped.
            return false;
        }
        Written?.Invoke(name, parameters);
        return true;
    }

    internal static byte[] FormatLine(DateTime utc, string name, IReadOnlyDictionary<string, object?> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>A progress load fell back; the states are joined by "_" (one state stands alone) and logged too.</summary>
    public void DataLoadWarning(Log log, GameDataManager.LoadState[] states)
    {
        string text = string.Join("_", states);
        log.Warning("Load Warning :" + text);
        Write("DataLoadWarning", new Dictionary<string, object?> { ["state"] = text });
    }

    /// <summary>A progress save failed in part: "state" is "&lt;position&gt; &lt;save state&gt;".</summary>
    public void DataSaveWarning(string position, SaveState saveState) =>
        Write("DataSaveWarning", new Dictionary<string, object?> { ["state"] = $"{position} {saveState}" });
}
