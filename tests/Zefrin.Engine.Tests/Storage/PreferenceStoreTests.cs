/*
 * Checks that preferences keep their values and kinds across files on disk, survive interrupted or
 * corrupt writes, and are saved by the host at the right moments. The file tests each work in a
 * fresh temporary folder and reopen the same path to see what really reached the disk. The host
 * test uses an in-memory store and its save counter instead. One further test covers the choice of
 * the default data folder.
 */
using Zefrin.Engine.Core;
using Zefrin.Engine.Storage;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder temp = new("zefrin-prefs-");
    private readonly Log log = new();

    /// <summary>A folder not made yet: opening a store must make it.</summary>
    private readonly string dir;

    public PreferenceStoreTests() => dir = temp.File("prefs");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Values_survive_a_save_and_reopen_with_their_kinds()
    {
        var file = Path.Combine(dir, "prefs.json");
        var store = PreferenceStore.Open(file, log);
        // The embedded quotes make the round trip depend on proper escaping in the file.
        store.SetString("name", "zefrin \"1\"");
        store.SetInt("coins", -42);
        store.SetFloat("volume", 0.1f);
        Assert.True(store.Save());

        // A second store on the same path has to read the file, so these values cannot come from
        // the first store's memory.
        var again = PreferenceStore.Open(file, log);
        Assert.Equal("zefrin \"1\"", again.GetString("name"));
        Assert.Equal(-42, again.GetInt("coins"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        // The key "name" holds a string, so asking for an int gives the caller's fallback, 7.
        Assert.Equal(7, again.GetInt("name", 7));          // a key keeps one kind
        Assert.True(again.HasKey("coins"));
        again.DeleteKey("coins");
        Assert.False(again.HasKey("coins"));
        Assert.Equal(5, again.GetInt("coins", 5));
    }

    [Fact]
    public void Save_writes_through_a_temporary_file_and_stale_temporaries_are_removed_at_start()
    {
        var file = Path.Combine(dir, "prefs.json");
        Directory.CreateDirectory(dir);
        File.WriteAllText(file, "{\"coins\":{\"int\":3}}");
        // The leftover's name is the real file's name plus the marker and a suffix, which is how
        // Open can recognise it. Its value, 999, differs from the real 3, so the read below shows
        // which file was used.
        var stale = file + AtomicFile.TempMarker + "dead";
        File.WriteAllText(stale, "{\"coins\":{\"int\":999");   // a write that died half way

        var store = PreferenceStore.Open(file, log);
        Assert.False(File.Exists(stale));
        Assert.Equal(3, store.GetInt("coins"));

        store.SetInt("coins", 4);
        store.Save();
        // Only the real file may remain, so Save must not leave a temporary of its own behind.
        Assert.Equal(new[] { file }, Directory.GetFiles(dir));
        Assert.Equal(4, PreferenceStore.Open(file, log).GetInt("coins"));
    }

    [Fact]
    public void A_corrupt_file_starts_empty_keeps_a_copy_and_logs()
    {
        var file = Path.Combine(dir, "prefs.json");
        Directory.CreateDirectory(dir);
        File.WriteAllText(file, "{not json");
        var store = PreferenceStore.Open(file, log);
        Assert.False(store.HasKey("coins"));
        // Opening does not throw on unreadable content; the old text is kept beside the file under
        // ".bad".
        Assert.True(File.Exists(file + ".bad"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only an absolute XDG path is used as the base. An empty, relative or null value falls back
    /// to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/x", "/home/u", "/tmp/x/zefrin")]
    [InlineData("", "/home/u", "/home/u/.local/share/zefrin")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/zefrin")]
    [InlineData(null, "/home/u", "/home/u/.local/share/zefrin")]
    public void Data_folder_follows_xdg(string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Default("zefrin", xdg, home));

    [Fact]
    public void Host_saves_changed_preferences_when_paused_and_at_quit()
    {
        var prefs = PreferenceStore.InMemory();
        var host = new Zefrin.Engine.Hosting.HeadlessHost(services: new Zefrin.Engine.Hosting.HostOptions { Preferences = prefs });
        host.Step();
        // The host was given this same store, so a change made through it shows in
        // prefs.SaveCount.
        host.Preferences.SetInt("a", 1);
        host.SetPaused(true);
        Assert.Equal(1, prefs.SaveCount);
        host.SetPaused(false);
        host.SetPaused(true);
        Assert.Equal(1, prefs.SaveCount);   // nothing changed
        // This change is made while the host is paused, after the pause has been handled, so only
        // Shutdown can save it and bring the count to 2.
        prefs.SetInt("a", 2);
        host.Shutdown();
        Assert.Equal(2, prefs.SaveCount);
    }
}
