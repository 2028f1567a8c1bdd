using System.Globalization;
using Zefrin.Backend.Bench;

// The ranking server's benchmark: load from this process on a server process on loopback, the rank-count cost
// at two table sizes, and a stream of hostile requests. Every phase is bounded in requests and time.
var settings = new Dictionary<string, string>
{
    ["--postgres"] = Environment.GetEnvironmentVariable("ZEFRIN_TEST_POSTGRES") ?? "",
    ["--clients"] = "16",
    ["--requests"] = "20000",
    ["--seconds"] = "10",
    ["--count-sizes"] = "10000,1000000",
    ["--queries"] = "2000",
    ["--hostile"] = "10000",
    ["--only"] = "load,count,hostile",
};
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--help" || !settings.ContainsKey(args[i]) || i + 1 >= args.Length)
    {
        Console.WriteLine("usage: Zefrin.Backend.Bench [" + string.Join("] [", settings.Keys.Select(k => $"{k} {settings[k]}")) + "]");
        Console.WriteLine("--postgres: an Npgsql connection string of a server where the bench may create databases (default $ZEFRIN_TEST_POSTGRES; empty: SQLite only)");
        return args[i] == "--help" ? 0 : 2;
    }
    settings[args[i]] = args[++i];
}
int clients = int.Parse(settings["--clients"], CultureInfo.InvariantCulture);
int requests = int.Parse(settings["--requests"], CultureInfo.InvariantCulture);
var seconds = TimeSpan.FromSeconds(double.Parse(settings["--seconds"], CultureInfo.InvariantCulture));
string? postgres = settings["--postgres"].Length > 0 ? settings["--postgres"] : null;
var only = settings["--only"].Split(',');
var stores = postgres is null ? new string?[] { null } : [null, postgres];
Console.WriteLine($"Ranking server bench, {Environment.ProcessorCount} cores, {clients} clients, at most {requests} operations or {seconds.TotalSeconds} s per phase");

if (only.Contains("load"))
    foreach (var pg in stores)
    {
        await using var store = await BenchStore.CreateAsync(pg);
        var players = await store.SeedAsync(10_000, 2_000, seed: 3);
        await using var server = await ServerChild.StartAsync(store);
        Console.WriteLine($"\n{store.Kind}: server process at {server.BaseAddress}, 10,000 records");
        foreach (var result in await LoadRun.RunAsync(server.BaseAddress, players, clients, requests, seconds))
            Console.WriteLine("  " + result);
    }

if (only.Contains("count"))
{
    Console.WriteLine();
    foreach (var pg in stores)
        foreach (string size in settings["--count-sizes"].Split(','))
            Console.WriteLine("  " + await CountCost.RunAsync(pg, int.Parse(size, CultureInfo.InvariantCulture), int.Parse(settings["--queries"], CultureInfo.InvariantCulture)));
}

int exit = 0;
if (only.Contains("hostile"))
    foreach (var pg in stores)
    {
        await using var store = await BenchStore.CreateAsync(pg);
        var players = await store.SeedAsync(1_000, 1_000, seed: 5);
        await using var server = await ServerChild.StartAsync(store);
        var result = await HostileRun.RunAsync(server.BaseAddress, players, int.Parse(settings["--hostile"], CultureInfo.InvariantCulture), clients);
        string classes = string.Join(", ", result.ByClass.OrderBy(c => c.Key).Select(c => c.Key switch { 0 => $"closed without answer {c.Value}", 505 => $"505 (Kestrel: unknown HTTP version) {c.Value}", _ => $"{c.Key}xx {c.Value}" }));
        Console.WriteLine($"\n{store.Kind}: {result.Requests} hostile requests in {result.Seconds:F1} s: {classes}; stack traces {result.StackTraces}; records unchanged: {result.RecordsUnchanged}");
        foreach (string failure in HostileRun.Failures) Console.WriteLine("  5xx: " + failure);
        HostileRun.Failures.Clear();
        Console.WriteLine("  closed without answer: " + string.Join(", ", HostileRun.Closed.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value}")));
        HostileRun.Closed.Clear();
        if (result.ByClass.GetValueOrDefault(5) > 0 || result.StackTraces > 0 || !result.RecordsUnchanged) exit = 1;
    }
return exit;
