using System.Diagnostics;

namespace Zefrin.Tests.Shared;

/// <summary>
/// A folder of one test's own under the system's temporary folder, deleted with everything in it on dispose: files
/// and folders the test made read-only or unreadable, and what a child process left there (a child started through
/// <see cref="Contain"/> keeps its own temporary files inside it too). Every test that makes a folder or a file makes
/// it in one of these.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>How often a delete is tried before it gives up: a child just ended, or a worker of a run that just ended, may still be closing a file.</summary>
    private const int Attempts = 20;

    /// <param name="prefix">The start of the folder's name, so a leftover says which test made it.</param>
    public TempFolder(string prefix = "zefrin-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>A fresh folder in <paramref name="parent"/> (such as <see cref="SystemTemp"/>) instead of the temporary folder.</summary>
    public TempFolder(string prefix, string parent)
    {
        string path;
        do path = System.IO.Path.Combine(parent, prefix + Guid.NewGuid().ToString("N")[..12]);
        while (Directory.Exists(path));
        Path = Directory.CreateDirectory(path).FullName;
    }

    /// <summary>
    /// The system's temporary folder, outside the folder the test run keeps its temporary files in (which goes when the
    /// run ends): where a failing test keeps what someone should look at.
    /// </summary>
    public static string SystemTemp { get; internal set; } = System.IO.Path.GetTempPath();

    public string Path { get; }

    /// <summary>A path inside the folder; nothing is made.</summary>
    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>A folder inside this one, made.</summary>
    public string Folder(params string[] parts) => Directory.CreateDirectory(File(parts)).FullName;

    /// <summary>
    /// Gives the child process <paramref name="start"/> starts its temporary folder inside this one (the runtime's
    /// debugger pipes and diagnostic socket, which a child that is ended by force leaves behind, go with the folder).
    /// </summary>
    public ProcessStartInfo Contain(ProcessStartInfo start)
    {
        start.Environment["TMPDIR"] = Folder("tmp");
        return start;
    }

    public override string ToString() => Path;

    public void Dispose() => Delete(Path);

    /// <summary>
    /// Deletes <paramref name="path"/> and everything in it (a missing one is fine): folders are opened to their owner
    /// first, read-only files are cleared, links are removed without being followed. A delete that keeps failing
    /// throws, so a leftover is seen.
    /// </summary>
    public static void Delete(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                var info = new DirectoryInfo(path);
                if (info.LinkTarget != null)
                {
                    info.Delete();
                    return;
                }
                if (!info.Exists) return;
                OpenUp(info);
                info.Delete(recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && attempt < Attempts)
            {
                Thread.Sleep(20 * attempt);
            }
        }
    }

    /// <summary>Makes every folder under <paramref name="folder"/> readable, writable and searchable by its owner and every file writable.</summary>
    private static void OpenUp(DirectoryInfo folder)
    {
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if ((folder.UnixFileMode & owner) != owner) folder.UnixFileMode |= owner;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not ours: the delete says so */ }
        }
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null) continue;
            if (entry is DirectoryInfo sub) OpenUp(sub);
            else if (entry.Attributes.HasFlag(FileAttributes.ReadOnly))
            {
                try { entry.Attributes &= ~FileAttributes.ReadOnly; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
