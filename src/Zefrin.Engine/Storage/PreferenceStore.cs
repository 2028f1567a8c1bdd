using System.Globalization;
using System.Text.Json;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Storage;

/// <summary>
/// The key-value preference store (<c>host.Preferences</c>): string, int and float values by key, kept in
/// memory and written to its own JSON file by <see cref="Save"/> (atomically: temporary file, flush, rename).
/// A key holds one kind of value; reading it as another kind gives the default. The host saves unsaved
/// changes when the app goes to the background and at quit. Safe to call from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private enum Kind : byte { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly object writeGate = new();
    private readonly Log? log;
    private bool dirty;

    private PreferenceStore(string? filePath, Log? log)
    {
        FilePath = filePath;
        this.log = log;
    }

    /// <summary>A store kept in <paramref name="filePath"/>; loads what is there and removes stale temporary files.</summary>
    public static PreferenceStore Open(string filePath, Log log)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath), log);
        store.Load();
        return store;
    }

    /// <summary>A store that never touches the disk (tests, headless runs).</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>The file behind this store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Changes not yet saved.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>How many times the store was written (in-memory stores count too).</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
            if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) dirty = true;
            values.Clear();
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0f));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));

    /// <summary>Stores a float; NaN and infinities are refused (they have no JSON form) with a log line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log?.Warning($"Preference '{key}': {value.ToString(CultureInfo.InvariantCulture)} is not stored.");
            return;
        }
        Set(key, new Entry(Kind.Float, null, 0, value));
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == entry) return;
            values[key] = entry;
            dirty = true;
        }
    }

    /// <summary>
    /// The file exists but could neither be read nor copied aside (no permission, a failing disk): the store then never
    /// writes it, so what the player had is not replaced by an empty store.
    /// </summary>
    public bool IsUnreadable { get; private set; }

    /// <summary>Writes the store to its file now (atomically). Returns false, with a log line, if the write failed or is refused.</summary>
    public bool Save()
    {
        if (IsUnreadable)
        {
            log?.Error($"Preferences are not saved: {FilePath} could not be read and is left as it is.");
            return false;
        }
        // One writer at a time, so an older snapshot can never be renamed over a newer one.
        lock (writeGate)
        {
            byte[] bytes;
            lock (gate)
            {
                SaveCount++;
                dirty = false;
                if (FilePath == null) return true;
                bytes = Serialize();
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate) dirty = true;
                log?.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public void SaveIfChanged()
    {
        if (HasUnsavedChanges) Save();
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String: w.WriteString("string", e.Text); break;
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    default: w.WriteNumber("float", e.Float); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (FilePath == null) return;
        AtomicFile.RemoveStaleTemps(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (prop.Value.ValueKind != JsonValueKind.Object) continue;
                if (prop.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                    values[prop.Name] = new Entry(Kind.String, s.GetString(), 0, 0f);
                else if (prop.Value.TryGetProperty("int", out var i) && i.TryGetInt32(out int iv))
                    values[prop.Name] = new Entry(Kind.Int, null, iv, 0f);
                else if (prop.Value.TryGetProperty("float", out var f) && f.TryGetSingle(out float fv) && float.IsFinite(fv))
                    values[prop.Name] = new Entry(Kind.Float, null, 0, fv);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            log?.Error($"Preferences in {FilePath} could not be read ({e.Message}); starting empty.");
            try { File.Copy(FilePath, FilePath + ".bad", overwrite: true); }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                IsUnreadable = File.Exists(FilePath);
            }
        }
    }
}
