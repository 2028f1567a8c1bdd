using System.Globalization;
using System.Text.Json;
using Zefrin.Engine.Storage;

namespace Zefrin.Desktop.Notifications;

/// <summary>One reminder as the schedule file keeps it: when (UTC) and its final words.</summary>
public sealed record ReminderEntry(int Type, DateTime FireUtc, string Title, string Text);

/// <summary>
/// The files the game and its reminder helper share in "&lt;data folder&gt;/reminders/": the schedule the game writes
/// when it goes away ("schedule.json", replaced atomically, deleted when it comes back), the ids of reminders the
/// helper has shown ("shown.json", so a return can close them), the helper's lock ("helper.lock", held while one
/// runs) and the icon ("icon.png").
/// </summary>
public sealed class ReminderFiles
{
    public ReminderFiles(string dataFolder) => Folder = Path.Combine(dataFolder, "reminders");

    public string Folder { get; }
    public string SchedulePath => Path.Combine(Folder, "schedule.json");
    public string ShownPath => Path.Combine(Folder, "shown.json");
    public string LockPath => Path.Combine(Folder, "helper.lock");
    public string IconPath => Path.Combine(Folder, "icon.png");

    public void WriteSchedule(IReadOnlyList<ReminderEntry> entries, string? iconPath)
    {
        Directory.CreateDirectory(Folder);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (iconPath != null) w.WriteString("icon", iconPath);
            w.WriteStartArray("reminders");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteNumber("type", e.Type);
                w.WriteString("fireUtc", e.FireUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                w.WriteString("title", e.Title);
                w.WriteString("text", e.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(SchedulePath, buffer.ToArray());
    }

    /// <summary>The schedule, or null when there is none (withdrawn) or it cannot be read.</summary>
    public (IReadOnlyList<ReminderEntry> Entries, string? Icon)? ReadSchedule()
    {
        try
        {
            if (!File.Exists(SchedulePath)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(SchedulePath));
            var root = doc.RootElement;
            string? icon = root.TryGetProperty("icon", out var i) ? i.GetString() : null;
            var list = new List<ReminderEntry>();
            foreach (var e in root.GetProperty("reminders").EnumerateArray())
            {
                list.Add(new ReminderEntry(e.GetProperty("type").GetInt32(),
                    DateTime.Parse(e.GetProperty("fireUtc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
                    e.GetProperty("title").GetString() ?? "", e.GetProperty("text").GetString() ?? ""));
            }
            return (list, icon);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    public void DeleteSchedule() => TryDelete(SchedulePath);

    /// <summary>The notification ids the helper has shown.</summary>
    public IReadOnlyList<uint> ReadShown()
    {
        try
        {
            if (!File.Exists(ShownPath)) return Array.Empty<uint>();
            using var doc = JsonDocument.Parse(File.ReadAllBytes(ShownPath));
            return doc.RootElement.EnumerateArray().Select(e => e.GetUInt32()).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            return Array.Empty<uint>();
        }
    }

    public void WriteShown(IReadOnlyList<uint> ids)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllBytes(ShownPath, JsonSerializer.SerializeToUtf8Bytes(ids));
    }

    public void DeleteShown() => TryDelete(ShownPath);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
