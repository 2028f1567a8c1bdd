using System.Diagnostics;
using System.Text.RegularExpressions;
using Zefrin.Tests.Shared;

namespace Zefrin.Backend.Tests;

/// <summary>
/// The server executable started as its own process, on a free loopback port; stopped when disposed. Its temporary
/// folder is one of the test's own, deleted once it has ended.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly TempFolder temp;

    private ServerProcess(Process process, TempFolder temp, Uri baseAddress)
    {
        this.process = process;
        this.temp = temp;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Runs the executable to its end with these arguments; answers the exit code and everything it wrote.</summary>
    public static async Task<(int ExitCode, string Output)> RunToEndAsync(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        using var temp = new TempFolder("zefrin-backend-run-");
        using var process = Process.Start(Info(args, environment, temp))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // (only bounds a hang: the run itself takes a second or two)
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await process.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            await StopAsync(process);
            throw new TimeoutException("the server did not end: " + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    /// <summary>Starts the executable and waits for its "listening on" line.</summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var temp = new TempFolder("zefrin-backend-server-");
        var process = Process.Start(Info(["--urls", "http://127.0.0.1:0", .. args], environment, temp))!;
        var stderr = process.StandardError.ReadToEndAsync();
        // (only bounds a hang: the server says where it listens within seconds)
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            while (await process.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
            {
                var match = Listening().Match(line);
                if (match.Success)
                {
                    _ = process.StandardOutput.ReadToEndAsync();
                    return new ServerProcess(process, temp, new Uri(match.Groups[1].Value));
                }
            }
        }
        catch (OperationCanceledException) { }
        await StopAsync(process);
        process.Dispose();
        temp.Dispose();
        throw new InvalidOperationException("the server did not start: " + await stderr);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync(process);
        process.Dispose();
        temp.Dispose();
    }

    private static async Task StopAsync(Process process)
    {
        if (process.HasExited) return;
        process.Kill();
        await process.WaitForExitAsync();
    }

    private static ProcessStartInfo Info(IEnumerable<string> args, IDictionary<string, string>? environment, TempFolder temp)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "zefrin-backend.dll"));
        foreach (string arg in args) info.ArgumentList.Add(arg);
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("ZEFRIN_BACKEND_", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(key);
        if (environment is not null)
            foreach (var (key, value) in environment) info.Environment[key] = value;
        return temp.Contain(info);
    }

    [GeneratedRegex(@"listening on (\S+)")]
    private static partial Regex Listening();
}
