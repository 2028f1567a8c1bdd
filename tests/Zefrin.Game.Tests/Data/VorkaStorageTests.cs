/*
 * Checks the tagged file storage against the real files it leaves on disk. Each test makes a
 * DataTestKit, takes the Storage of a new runtime and compares what it saves, loads or refuses
 * with the kit's folder. A file is a JSON object whose target list holds tag and data pairs, and
 * data is itself a JSON text with its own target list. Where a test needs a damaged, stale or
 * duplicated file, it writes that file before the runtime is made, so the storage meets it from
 * the start.
 */
using System.Text;
using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Data;

public class VorkaStorageTests
{
    private const VorkaStorageFilename Settings = VorkaStorageFilename.Settings_Data;
    private const VorkaStorageFilename Main = VorkaStorageFilename.Main_Data;

    private static byte[] Bytes(string path) => File.ReadAllBytes(path);

    [Fact]
    public void Vibration_written_into_a_missing_settings_file_gives_the_exact_bytes()
    {
        using var kit = new DataTestKit();
        var s = kit.NewRuntime().Storage;
        s.Save(Settings, "Vibration", false);
        var bytes = Bytes(s.ToPath(Settings));
        // The whole file is compared, so spacing, key order and the escaped inner JSON are part of
        // the format. Changing any of them breaks this line.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"target\":[{\"tag\":\"Vibration\",\"data\":\"{\\\"target\\\":[false]}\"}]}"), bytes);
        // 0xEF would be the first byte of a UTF-8 byte order mark; the file has to begin with the
        // brace itself.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void Values_of_every_type_round_trip_and_a_resaved_tag_keeps_its_place()
    {
        using var kit = new DataTestKit();
        var s = kit.NewRuntime().Storage;
        s.Save(Settings, "Vibration", true);
        s.Save(Settings, "VolumeBGM", 0.3f);
        s.Save(Settings, "LanguageDataType", 2);
        s.Save(Settings, "ReleasedVersion", "1.2.3 \"quoted\" 日本");
        // Saving Vibration again after three other tags changes its entry in place: the text still
        // begins with it, now false, and the count at the end is 4, not 5.
        s.Save(Settings, "Vibration", false);
        string text = File.ReadAllText(s.ToPath(Settings));
        Assert.StartsWith("{\"target\":[{\"tag\":\"Vibration\",\"data\":\"{\\\"target\\\":[false]}\"},{\"tag\":\"VolumeBGM\",\"data\":\"{\\\"target\\\":[0.3]}\"}", text);
        Assert.Contains("日本", text);

        s.Reset();
        Assert.False(s.Load<bool>(Settings, "Vibration"));
        Assert.Equal(0.3f, s.Load<float>(Settings, "VolumeBGM"));
        Assert.Equal(2, s.Load<int>(Settings, "LanguageDataType"));
        Assert.Equal("1.2.3 \"quoted\" 日本", s.Load<string>(Settings, "ReleasedVersion"));
        Assert.Equal(4, VorkaStorage.Parse(text).Count);
    }

    [Fact]
    public void LoadOrDefault_of_an_absent_tag_leaves_the_file_alone()
    {
        using var kit = new DataTestKit();
        var s = kit.NewRuntime().Storage;
        s.Save(Settings, "EnabledSE", false);
        // Equal bytes would also result from rewriting the same content, so the write time is
        // compared as well.
        var before = File.GetLastWriteTimeUtc(s.ToPath(Settings));
        var bytes = Bytes(s.ToPath(Settings));
        Assert.True(s.LoadOrDefault(Settings, "Vibration", true));
        Assert.Equal(bytes, Bytes(s.ToPath(Settings)));
        Assert.Equal(before, File.GetLastWriteTimeUtc(s.ToPath(Settings)));
    }

    [Fact]
    public void A_damaged_settings_file_reads_as_defaults_and_the_next_save_replaces_it()
    {
        using var kit = new DataTestKit();
        File.WriteAllText(Path.Combine(kit.Folder, "Settings_Data.vorka"), "{not json");
        var s = kit.NewRuntime().Storage;
        // A settings file that cannot be parsed gives the default without throwing, unlike the
        // main file, where Exists throws.
        Assert.True(s.LoadOrDefault(Settings, "Vibration", true));
        s.Save(Settings, "Vibration", false);
        Assert.Single(VorkaStorage.Parse(File.ReadAllText(s.ToPath(Settings))));
        // The save starts again from an empty list, hence one entry, and one file with the corrupt
        // suffix remains beside the new one.
        Assert.Single(Directory.GetFiles(kit.Folder, "Settings_Data.vorka.corrupt-*"));
    }

    [Fact]
    public void Removing_the_only_tag_leaves_an_empty_list()
    {
        using var kit = new DataTestKit();
        var s = kit.NewRuntime().Storage;
        s.Save(Settings, "Vibration", true);
        // Removing a tag that is not there must neither throw nor disturb the entry removed next.
        s.Remove(Settings, "Nothing");
        s.Remove(Settings, "Vibration");
        Assert.Equal("{\"target\":[]}", File.ReadAllText(s.ToPath(Settings)));
    }

    [Fact]
    public void Backups_live_in_the_preference_store_under_the_tagged_key()
    {
        using var kit = new DataTestKit();
        var s = kit.NewRuntime().Storage;
        Assert.Equal("", s.LoadBackup(Main, "GameData"));
        Assert.False(s.ExistsBackup(Main, "GameData"));
        s.SaveBackup(Main, "GameData", "abc");
        // The key is the file name, then ?tag=, then the tag, so equal tags of two files do not
        // collide.
        Assert.True(kit.Preferences.HasKey("Main_Data?tag=GameData"));
        Assert.Equal("abc", kit.Preferences.GetString("Main_Data?tag=GameData"));
    }

    [Fact]
    public void Duplicate_tags_in_a_file_keep_the_first()
    {
        using var kit = new DataTestKit();
        File.WriteAllText(Path.Combine(kit.Folder, "Settings_Data.vorka"),
            "{\"target\":[{\"tag\":\"Vibration\",\"data\":\"{\\\"target\\\":[false]}\"},{\"tag\":\"Vibration\",\"data\":\"{\\\"target\\\":[true]}\"}]}");
        var s = kit.NewRuntime().Storage;
        Assert.False(s.Load<bool>(Settings, "Vibration"));
        s.Save(Settings, "EnabledSE", true);
        // Two entries are Vibration, once, and the new EnabledSE.
        Assert.Equal(2, VorkaStorage.Parse(File.ReadAllText(s.ToPath(Settings))).Count);
    }

    [Fact]
    public void A_damaged_main_file_is_remembered_as_damaged_and_kept_before_the_first_overwrite()
    {
        using var kit = new DataTestKit();
        File.WriteAllText(kit.MainPath, "{\"target\":[{\"tag\":");
        var s = kit.NewRuntime().Storage;
        Assert.Throws<StorageException>(() => s.Exists(Main, "GameData"));
        // Asked a second time, the storage must throw again and not treat the failed read as an
        // empty file.
        Assert.Throws<StorageException>(() => s.Exists(Main, "GameData"));
        Assert.True(s.IsDamaged(Main));
        s.Save(Main, "GameData", "x");
        Assert.True(s.Exists(Main, "GameData"));
        var kept = Assert.Single(Directory.GetFiles(kit.Folder, "Main_Data.vorka.corrupt-*"));
        // The copy holds the truncated text unchanged, so what was in the damaged file can still
        // be examined after the save.
        Assert.Equal("{\"target\":[{\"tag\":", File.ReadAllText(kept));
    }

    [Fact]
    public void Writes_go_through_a_temporary_file_and_stale_ones_are_removed_at_start()
    {
        using var kit = new DataTestKit();
        string stale = kit.MainPath + ".tmp-0badc0de";
        File.WriteAllText(stale, "half a write");
        // Taking the storage of a new runtime is enough to clear the stale file; no save has
        // happened yet.
        var s = kit.NewRuntime().Storage;
        Assert.False(File.Exists(stale));
        s.Save(Main, "GameData", "x");
        Assert.Empty(Directory.GetFiles(kit.Folder, "*.tmp-*"));
    }

    /// <summary>
    /// The hexadecimal row is 112 (0x70) in its HRESULT form, so the bare code and the wrapped one
    /// must both be recognised.
    /// </summary>
    [Theory]
    [InlineData(112, true)]
    [InlineData(39, true)]
    [InlineData(28, true)]
    [InlineData(122, true)]
    [InlineData(unchecked((int)0x80070070), true)]
    [InlineData(13, false)]
    [InlineData(2, false)]
    public void Disk_full_is_recognised_by_its_platform_codes(int hresult, bool full)
    {
        using var kit = new DataTestKit();
        var s = kit.NewRuntime().Storage;
        var alerts = new List<(string, string)>();
        s.Alert = (title, body) => alerts.Add((title, body));
        var failure = new IOException("No space left on device", hresult);
        if (full)
        {
            // A recognised failure returns true and raises one alert, with the exception's message
            // as title and the function's text as body.
            Assert.True(s.IsDiskFull(failure, () => "Free some space"));
            Assert.Equal(("No space left on device", "Free some space"), Assert.Single(alerts));
        }
        else
        {
            // Other failures come back as the same exception instance, so the caller sees the real
            // error and no alert appears.
            Assert.Same(failure, Assert.Throws<IOException>(() => s.IsDiskFull(failure, () => "")));
            Assert.Empty(alerts);
        }
    }
}
