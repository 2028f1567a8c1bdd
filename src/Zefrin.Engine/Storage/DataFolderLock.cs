using System.Globalization;

namespace Zefrin.Engine.Storage;

/// <summary>
/// Claims a data folder for one running game: a lock file holding the owner's process id. Two games writing the
/// same progress files would each keep only their own throws, so a second one is told who holds the folder and
/// leaves it alone. A lock left by a process that no longer runs is taken over. The executable names the file
/// (as it names the data folder), so the engine keeps no game's name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly string path;
    private bool released;

    private DataFolderLock(string path) => this.path = path;

    /// <summary>The process id the lock file names, for messages.</summary>
    public int OwnerProcessId { get; private init; }

    /// <summary>
    /// Takes the folder (which must exist) through the lock file <paramref name="fileName"/> in it. Returns null and the holder's process id when another live process
    /// holds it; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock file
    /// cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, string fileName, out int holder)
    {
        if (string.IsNullOrEmpty(fileName) || Path.GetFileName(fileName) != fileName)
            throw new ArgumentException("The lock file's name must be a plain file name.", nameof(fileName));
        string path = Path.Combine(folder, fileName);
        int self = Environment.ProcessId;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
                using (var w = new StreamWriter(fs))
                    w.Write(self.ToString(CultureInfo.InvariantCulture) + "\n");
                holder = self;
                return new DataFolderLock(path) { OwnerProcessId = self };
            }
            catch (IOException) when (File.Exists(path))
            {
                int? owner = ReadOwner(path);
                if (owner is { } pid && IsRunning(pid))
                {
                    holder = pid;
                    return null;
                }
                // Stale (its process is gone) or still being written by a starting game: look again shortly.
                if (owner == null && attempt == 0)
                {
                    Thread.Sleep(100);
                    continue;
                }
                try { File.Delete(path); } catch (IOException) { }
            }
        }
        holder = ReadOwner(path) ?? 0;
        return null;
    }

    private static int? ReadOwner(string path)
    {
        try
        {
            string text = File.ReadAllText(path).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Removes the lock file, if it is still ours.</summary>
    public void Dispose()
    {
        if (released) return;
        released = true;
        try
        {
            if (ReadOwner(path) == OwnerProcessId) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
