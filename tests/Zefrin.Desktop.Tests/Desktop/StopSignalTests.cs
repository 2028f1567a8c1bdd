using System.Diagnostics;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// A run whose frame is stuck still ends on a stop signal: after a second signal at once, or when the first has not
/// stopped it within the watchdog's time; either way the progress is saved one last time first.
/// </summary>
public class StopSignalTests
{
    private static string ProbePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = output.Name, config = output.Parent!.Name;
        string tests = output.Parent!.Parent!.Parent!.Parent!.FullName;
        string probe = Path.Combine(tests, "Zefrin.SaveProbe", "bin", config, tfm, "Zefrin.SaveProbe.dll");
        Assert.True(File.Exists(probe), "the probe is built with the tests: " + probe);
        return probe;
    }

    [Theory]
    [InlineData(1, "the game did not stop within 5 s")]
    [InlineData(2, "a second stop signal")]
    public async Task A_stuck_run_ends_after_a_last_save(int signals, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder("zefrin-stuck-");
        string data = temp.File("data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add("--stuck");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content"));
        using var child = Process.Start(temp.Contain(start))!;
        var err = child.StandardError.ReadToEndAsync();
        string? line;
        while ((line = await child.StandardOutput.ReadLineAsync()) != null && line != "stuck") { }
        Assert.Equal("stuck", line);
        for (int i = 0; i < signals; i++)
        {
            using var kill = Process.Start("kill", new[] { "-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
            await kill.WaitForExitAsync();
            // Signals of one kind that are pending together merge into one: the second is sent once the first has
            // been taken by the process (a busy machine may leave it pending for a while).
            await UntilTaken(child, Sigterm);
        }
        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1))) await child.WaitForExitAsync(timeout.Token);
        Assert.Equal(128 + 15, child.ExitCode);
        Assert.Contains("ending by force after " + why, await err);

        var runtime = new DataRuntime(new DataRuntimeOptions { DataFolder = data, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Assert.Equal(4242, runtime.GameData.GameData.point);
        Assert.False(File.Exists(Path.Combine(data, DesktopOptions.LockFileName)));
    }

    private const int Sigterm = 15;

    /// <summary>Waits until <paramref name="signal"/> is no longer pending for <paramref name="process"/> (or it has ended).</summary>
    private static async Task UntilTaken(Process process, int signal)
    {
        ulong bit = 1UL << (signal - 1);
        // (only bounds a hang: a signal is taken as soon as the process next runs)
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!process.HasExited && (Pending(process.Id) & bit) != 0)
        {
            Assert.True(DateTime.UtcNow < limit, $"signal {signal} stayed pending");
            await Task.Delay(1);
        }
    }

    /// <summary>The signals pending for the process as a whole and for any of its threads, from /proc.</summary>
    private static ulong Pending(int pid)
    {
        ulong pending = 0;
        try
        {
            foreach (var status in Directory.EnumerateDirectories($"/proc/{pid}/task").Select(t => Path.Combine(t, "status")).Append($"/proc/{pid}/status"))
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("ShdPnd:", StringComparison.Ordinal) || line.StartsWith("SigPnd:", StringComparison.Ordinal))
                        pending |= Convert.ToUInt64(line[7..].Trim(), 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the process has just ended */ }
        return pending;
    }
}
