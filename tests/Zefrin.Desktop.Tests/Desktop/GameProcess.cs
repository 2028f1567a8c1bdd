using System.Diagnostics;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>The built game run as its own process, as a player starts it, for the tests that need a real window.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Starting the built game (<c>dotnet zefrin.dll</c>) with <paramref name="args"/>, its output read by the test and
    /// its temporary folder inside the test's <paramref name="temp"/>.
    /// </summary>
    public static ProcessStartInfo Zefrin(TempFolder temp, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "zefrin.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return temp.Contain(start);
    }

    /// <summary>
    /// Runs <paramref name="start"/> until it ends, or for <paramref name="timeout"/> and then ends it with everything
    /// it started; gives whether it ended by itself, its exit code and what it wrote on both streams.
    /// </summary>
    public static async Task<GameRun> RunAsync(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        bool ended = true;
        using (var limit = new CancellationTokenSource(timeout))
        {
            try { await process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                ended = false;
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
        return new GameRun(ended, process.ExitCode, $"stdout:\n{await output}\nstderr:\n{await err}");
    }
}

/// <param name="Said">What the run wrote: its standard output, then its standard error.</param>
internal sealed record GameRun(bool Ended, int ExitCode, string Said)
{
    /// <summary>Fails the test unless the window run ended by itself with exit code 0, quoting what it said.</summary>
    public void AssertEndedCleanly()
    {
        Assert.True(Ended, "the window run did not end\n" + Said);
        Assert.True(ExitCode == 0, $"the window run exited with {ExitCode}\n" + Said);
    }
}
