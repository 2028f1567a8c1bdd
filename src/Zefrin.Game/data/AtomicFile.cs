using System.Text;

namespace Zefrin.Game.Data;

/// <summary>
/// Whole-file replacement that a crash cannot half-do: the new content goes to a temporary file in the same
/// folder, is flushed to the disk, and is then renamed over the old file (an atomic step on the file systems
/// we run on). A crash leaves either the old or the new file, plus at worst a stale temporary file that
/// <see cref="RemoveStaleTemporaries"/> deletes at start.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of temporary files; nothing else in the data folder ends with it.</summary>
    public const string TemporarySuffix = ".writing";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Deletes temporary files left by an interrupted write in <paramref name="folder"/>; returns how many.</summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
        {
            try { File.Delete(file); removed++; }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }
}
