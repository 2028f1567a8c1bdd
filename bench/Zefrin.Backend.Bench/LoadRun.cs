using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Zefrin.Backend.Bench;

/// <summary>
/// The server process under load from this one: score submissions (the upload at the end of a throw: mostly
/// updates of an existing record, some first uploads) and rank queries (the window: the count above the player,
/// then the page around the place). Each phase stops at a request count or a time, whichever comes first.
/// </summary>
public static class LoadRun
{
    public sealed record Result(string Phase, int Operations, double Seconds, double P50, double P99, int Failures)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Phase,-22} {Operations,7} ops in {Seconds,5:F1} s = {Operations / Seconds,8:F0} /s   p50 {P50,6:F2} ms   p99 {P99,6:F2} ms   failures {Failures}");
    }

    public static async Task<List<Result>> RunAsync(Uri server, List<(string Id, string Token, double Score)> players, int clients, int maxOperations, TimeSpan maxTime)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(30),
        };
        var scores = players.Select(p => p.Score).ToArray();
        var results = new List<Result>();

        results.Add(await PhaseAsync("score submissions", clients, maxOperations, maxTime, async (random, worker) =>
        {
            if (random.Next(10) == 0)
            {
                using var create = Json(HttpMethod.Post, "api/v1/highscores",
                    $$"""{"Name":"PLAYER_{{random.Next(10000):D4}}{{random.Next(1, 99999)}}","Score":{{Number(Scores.Draw(random))}},"Abuser":0}""");
                using var created = await http.SendAsync(create);
                return created.IsSuccessStatusCode;
            }
            int i = random.Next(players.Count);
            double score;
            lock (scores) score = scores[i] += random.Next(0, 500);
            using var update = Json(HttpMethod.Put, $"api/v1/highscores/{players[i].Id}", $$"""{"Score":{{Number(score)}},"Abuser":0}""");
            update.Headers.Authorization = new AuthenticationHeaderValue("Bearer", players[i].Token);
            using var updated = await http.SendAsync(update);
            return updated.IsSuccessStatusCode;
        }));

        results.Add(await PhaseAsync("rank queries", clients, maxOperations, maxTime, async (random, worker) =>
        {
            double mine = Scores.Draw(random);
            using var countAnswer = await http.GetAsync($"api/v1/highscores/count?above={Number(mine)}&abuser=0");
            if (!countAnswer.IsSuccessStatusCode) return false;
            using var count = JsonDocument.Parse(await countAnswer.Content.ReadAsStringAsync());
            long skip = Math.Max(0, count.RootElement.GetProperty("count").GetInt64() - 2);
            using var page = await http.GetAsync($"api/v1/highscores?skip={skip}&limit=5&abuser=0");
            return page.IsSuccessStatusCode;
        }));
        return results;
    }

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static HttpRequestMessage Json(HttpMethod method, string path, string body) =>
        new(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    private static async Task<Result> PhaseAsync(string name, int clients, int maxOperations, TimeSpan maxTime,
        Func<Random, int, Task<bool>> operation)
    {
        var latencies = new Latencies();
        int started = 0, failures = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(async worker =>
        {
            var random = new Random(1000 + worker);
            while (clock.Elapsed < maxTime && Interlocked.Increment(ref started) <= maxOperations)
            {
                long begin = Stopwatch.GetTimestamp();
                bool ok;
                try { ok = await operation(random, worker); }
                catch (HttpRequestException) { ok = false; }
                latencies.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failures);
            }
        }).ToList();
        await Task.WhenAll(workers);
        return new Result(name, latencies.Count, clock.Elapsed.TotalSeconds, latencies.Percentile(50), latencies.Percentile(99), failures);
    }
}
