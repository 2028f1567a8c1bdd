using System.Diagnostics;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// A virtual X display of one test's own. Xvfb picks a free display number itself and says which once it accepts
/// connections (<c>-displayfd</c>), so displays started at the same moment by other tests or other suites never race
/// for one number, and nothing waits a fixed time for the server to come up. Ended with everything on it when disposed.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process server;

    private OwnDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <param name="screen">The screen's size and depth, as Xvfb takes it ("1600x1600x24").</param>
    /// <param name="temp">The test's folder, where the server keeps its temporary files.</param>
    public static async Task<OwnDisplay> StartAsync(string screen, TempFolder temp)
    {
        // -noreset: X resources set by one client must outlive its connection
        var start = new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", screen },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(temp.Contain(start))!;
        // its log is read as it comes (a full pipe would block it), and quoted if it fails to start
        var errors = server.StandardError.ReadToEndAsync();
        string? number = null;
        // (only bounds a hang: the server answers within a second)
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
        {
            try { number = await server.StandardOutput.ReadLineAsync(limit.Token); }
            catch (OperationCanceledException) { }
        }
        if (number is null || !int.TryParse(number.Trim(), out _))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not start: {await errors}");
        }
        return new OwnDisplay(server, ":" + number.Trim());
    }

    /// <summary>Merges <paramref name="resources"/> into the display's X resources (as a desktop's settings do).</summary>
    public async Task MergeResourcesAsync(string resources, TempFolder temp)
    {
        var start = new ProcessStartInfo("xrdb")
        {
            ArgumentList = { "-nocpp", "-merge" },
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["DISPLAY"] = Name;
        using var xrdb = Process.Start(temp.Contain(start))!;
        await xrdb.StandardInput.WriteAsync(resources + "\n");
        xrdb.StandardInput.Close();
        var said = xrdb.StandardError.ReadToEndAsync();
        await xrdb.StandardOutput.ReadToEndAsync();
        await xrdb.WaitForExitAsync();
        Assert.True(xrdb.ExitCode == 0, $"xrdb exited with {xrdb.ExitCode}: {await said}");
    }

    /// <summary>Points <paramref name="start"/> at this display.</summary>
    public ProcessStartInfo On(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    public void Dispose()
    {
        Stop(server);
        server.Dispose();
    }

    private static void Stop(Process server)
    {
        if (server.HasExited) return;
        server.Kill(entireProcessTree: true);
        server.WaitForExit();
    }
}
