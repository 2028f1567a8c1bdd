using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zefrin.Backend.Bench;

/// <summary>The server executable in its own process on a free loopback port, so the load comes from another process.</summary>
public sealed partial class ServerChild : IAsyncDisposable
{
    private readonly Process process;

    private ServerChild(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Starts the server on <paramref name="store"/> with no rate limits (they would answer most requests with 429) and waits until it listens.</summary>
    public static async Task<ServerChild> StartAsync(BenchStore store)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "zefrin-backend.dll"));
        foreach (string arg in new[] { "--urls", "http://127.0.0.1:0", "--reads-per-second", "0", "--writes-per-second", "0", "--inquiries-per-minute", "0" })
            info.ArgumentList.Add(arg);
        if (store.PostgresConnectionString is { } pg) info.Environment["ZEFRIN_BACKEND_POSTGRES"] = pg;
        else info.Environment["ZEFRIN_BACKEND_DATA_DIR"] = store.Folder!;
        info.Environment["ZEFRIN_BACKEND_OPERATOR_TOKEN"] = "bench-operator-token-0123456789";
        var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        while (await process.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            var match = Listening().Match(line);
            if (!match.Success) continue;
            _ = process.StandardOutput.ReadToEndAsync();
            return new ServerChild(process, new Uri(match.Groups[1].Value));
        }
        throw new InvalidOperationException("the server did not start: " + await stderr);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    [GeneratedRegex(@"listening on (\S+)")]
    private static partial Regex Listening();
}
