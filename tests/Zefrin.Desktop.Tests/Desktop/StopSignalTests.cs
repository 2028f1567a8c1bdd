using System.Diagnostics;
using Zefrin.Game.Data;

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
        string data = Path.Combine(Path.GetTempPath(), "zefrin-stuck-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(ProbePath());
            start.ArgumentList.Add("--stuck");
            start.ArgumentList.Add(data);
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content"));
            using var child = Process.Start(start)!;
            var err = child.StandardError.ReadToEndAsync();
            string? line;
            while ((line = await child.StandardOutput.ReadLineAsync()) != null && line != "stuck") { }
            Assert.Equal("stuck", line);
            for (int i = 0; i < signals; i++)
            {
                using var kill = Process.Start("kill", new[] { "-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
                await kill.WaitForExitAsync();
                // Signals of one kind that arrive together may merge into one: the second follows a moment later.
                await Task.Delay(300);
            }
            using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1))) await child.WaitForExitAsync(timeout.Token);
            Assert.Equal(128 + 15, child.ExitCode);
            Assert.Contains("ending by force after " + why, await err);

            var runtime = new DataRuntime(new DataRuntimeOptions { DataFolder = data, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
            Assert.Equal(4242, runtime.GameData.GameData.point);
            Assert.False(File.Exists(Path.Combine(data, DesktopOptions.LockFileName)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
