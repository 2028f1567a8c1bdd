using System.Diagnostics;
using System.Security.Cryptography;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// Progress files that exist but cannot be read are never overwritten: the real program, run as a user that may not
/// read them (the unprivileged "nobody" when the tests run as root, who could read anything), plays and saves nothing,
/// says so, and ends with the save-failed code; the files are byte for byte what they were.
/// </summary>
public class UnreadableFilesTests
{
    [Fact]
    public async Task Files_the_player_cannot_read_are_left_untouched_and_the_run_saves_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        bool root = Environment.UserName == "root";
        if (root && !File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser")) return;
        using var temp = new TempFolder("zefrin-unreadable-");
        string dir = temp.Path;
        string data = Path.Combine(dir, "data");
        var err = new StringWriter();
        var first = CommandLine.Parse(new[] { "--headless", "--scene", "Main", "--levels", "3,2,2,1", "--max-seconds", "1", "--data-dir", data });
        Assert.Equal(0, new GameRunner(first, TextWriter.Null, err).Run());
        string[] files = { Path.Combine(data, "Main_Data.vorka"), Path.Combine(data, "prefs.json") };
        var before = files.Select(Fingerprint).ToArray();
        foreach (var f in files) File.SetUnixFileMode(f, UnixFileMode.None);
        // The folder itself stays open to the player: the lock file, logs and caches may be made there.
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupWrite |
                   UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(dir, open);
        File.SetUnixFileMode(data, open);
        if (root && ClosedToOthers(dir) is { } closed)
            Assert.Fail($"the user nobody cannot reach {dir}: {closed} is closed to other users (the temporary folder must be passable by them, as /tmp is)");

        var start = new ProcessStartInfo(root ? "runuser" : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (root)
            foreach (var a in new[] { "-u", "nobody", "--", "env", "HOME=" + dir, "DOTNET_CLI_HOME=" + dir, "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "zefrin.dll"), "--headless", "--scene", "Main", "--levels", "5,5,5,5",
                     "--taps", "2,4,30,32", "--max-seconds", "40", "--data-dir", data })
            start.ArgumentList.Add(a);
        temp.Contain(start);
        File.SetUnixFileMode(temp.Folder("tmp"), open);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        string log = await child.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2))) await child.WaitForExitAsync(timeout.Token);
        await output;

        Assert.Equal(DesktopOptions.SaveFailedExitCode, child.ExitCode);
        Assert.Contains("The saved progress cannot be read and is left untouched", log);
        foreach (var f in files) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, files.Select(Fingerprint).ToArray());
        Assert.Empty(Directory.EnumerateFiles(data, "*.tmp-*"));
    }

    /// <summary>The first folder above <paramref name="dir"/> that other users may not pass through; null when there is none.</summary>
    private static string? ClosedToOthers(string dir)
    {
        for (var d = new DirectoryInfo(dir).Parent; d != null; d = d.Parent)
            if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0) return d.FullName;
        return null;
    }

    private static string Fingerprint(string file) =>
        Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file))) + "@" + File.GetLastWriteTimeUtc(file).Ticks;
}
