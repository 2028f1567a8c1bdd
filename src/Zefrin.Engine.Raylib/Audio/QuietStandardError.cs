using System.Runtime.InteropServices;

namespace Zefrin.Engine.Raylib.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for a moment. Opening the audio device on a machine without one
/// makes the system's sound library print a screenful of its own errors there; the game says it in one line instead.
/// Linux only; elsewhere (or when anything fails) it does nothing.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const int StdErr = 2;
    private readonly int saved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull < 0) return;
            saved = dup(StdErr);
            if (saved >= 0 && dup2(devNull, StdErr) < 0)
            {
                close(saved);
                saved = -1;
            }
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StdErr);
        close(saved);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
