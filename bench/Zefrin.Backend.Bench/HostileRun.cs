using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Zefrin.Backend.Bench;

/// <summary>
/// A seeded stream of malformed and hostile requests against a server holding real records: broken and
/// wrongly-typed JSON, hostile names, SQL in every field, updates without or with wrong tokens, oversized bodies,
/// wrong content types, junk query strings and paths, and raw broken HTTP. Counts the answers by status class and
/// checks that no record changed and no answer shows a stack trace.
/// </summary>
public static class HostileRun
{
    /// <summary>The first few 5xx answers, to say which request caused them.</summary>
    public static readonly List<string> Failures = [];

    /// <summary>Requests the server closed the connection on without an answer, by kind.</summary>
    public static readonly Dictionary<string, int> Closed = [];

    public sealed record Result(int Requests, Dictionary<int, int> ByClass, int StackTraces, bool RecordsUnchanged, double Seconds);

    public static async Task<Result> RunAsync(Uri server, List<(string Id, string Token, double Score)> players, int requests, int clients)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        string before = await FingerprintAsync(http);
        var byClass = new Dictionary<int, int>();
        int stackTraces = 0, next = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(async worker =>
        {
            var random = new Random(500 + worker);
            while (Interlocked.Increment(ref next) < requests)
            {
                bool raw = random.Next(40) == 0;
                HttpRequestMessage? request = raw ? null : Hostile(random, players);
                string what = request is null ? "raw" : $"{request.Method} {request.RequestUri}";
                var (status, body) = raw ? await RawAsync(server, random) : await SendAsync(http, request!);
                lock (byClass)
                {
                    if (status == 0)
                    {
                        string kind = raw ? "broken HTTP" : request!.Content?.Headers.ContentLength > 100_000 ? "body over the cap" : what;
                        Closed[kind] = Closed.GetValueOrDefault(kind) + 1;
                    }
                    if (status >= 500 && status != 505 && Failures.Count < 10) Failures.Add($"{status} {what}: {(body.Length > 200 ? body[..200] : body)}");
                    // 505 for a request line of an HTTP version nobody speaks is Kestrel's protocol answer, given before any
                    // of the server's code runs; it is counted apart from the server's own answers.
                    int key = status == 505 ? 505 : status / 100;
                    byClass[key] = byClass.GetValueOrDefault(key) + 1;
                    if (body.Contains("   at ", StringComparison.Ordinal) || body.Contains("Exception", StringComparison.Ordinal)) stackTraces++;
                }
            }
        }).ToList();
        await Task.WhenAll(workers);
        double seconds = clock.Elapsed.TotalSeconds;
        string after = await FingerprintAsync(http);
        return new Result(requests, byClass, stackTraces, before == after, seconds);
    }

    /// <summary>Every record (all marks) as the ranking lists them, plus the counts per mark.</summary>
    private static async Task<string> FingerprintAsync(HttpClient http)
    {
        var text = new StringBuilder();
        foreach (int mark in new[] { 0, 1, 2 })
            text.Append(await http.GetStringAsync($"api/v1/highscores/count?above=0&abuser={mark}")).Append('\n');
        for (int skip = 0; ; skip += 20)
        {
            string page = await http.GetStringAsync($"api/v1/highscores?skip={skip}&limit=20&abuser=1");
            using var document = JsonDocument.Parse(page);
            if (document.RootElement.GetProperty("records").GetArrayLength() == 0) break;
            text.Append(page).Append('\n');
        }
        return text.ToString();
    }

    private static async Task<(int, string)> SendAsync(HttpClient http, HttpRequestMessage request)
    {
        using (request)
        {
            try
            {
                using var response = await http.SendAsync(request);
                return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
            }
            catch (HttpRequestException)
            {
                return (0, "");   // the server closed the connection on a broken request: no answer at all
            }
        }
    }

    private static readonly string[] HostileTexts =
    [
        "x' OR 1=1 --", "'; DROP TABLE highscore; --", "\" OR \"\"=\"", "1; DELETE FROM rank_tree", "\\u0000", "%00", "../../etc/passwd",
        "<script>alert(1)</script>", "\u202Eevil", "a\u0000b", "\ud83d\ude00", "Иван", "\u0007bell", new string('A', 5000), "", " ",
        "${jndi:ldap://x}", "{{7*7}}", "NaN", "Infinity", "null", "true", "[]", "{}",
    ];

    private static readonly string[] BadJson =
    [
        "", "{", "}", "[", "{\"Name\":", "{\"Name\":\"a\"", "{'Name':'a'}", "{\"Name\":\"a\",}", "nul", "[1,2,3]", "\"text\"", "42",
        "{\"Score\":NaN}", "{\"Score\":Infinity}", "{\"Score\":1e999}", "{\"Score\":-0}", "{\"Score\":0x10}", "{\"Name\":\"a\",\"Name\":\"b\"}",
        "{\"Name\":\"\\ud800\"}", "{\"Name\":\"\\u0000\"}", new string('[', 2000) + new string(']', 2000), "\u00ff\u00fe{}",
    ];

    private static HttpRequestMessage Hostile(Random random, List<(string Id, string Token, double Score)> players)
    {
        var player = players[random.Next(players.Count)];
        string text = HostileTexts[random.Next(HostileTexts.Length)];
        string quoted = JsonSerializer.Serialize(text);
        switch (random.Next(14))
        {
            case 0: return Body(HttpMethod.Post, "api/v1/highscores", BadJson[random.Next(BadJson.Length)]);
            case 1:
            {
                // A name the rule refuses (a hostile text that happens to be a fine name gets a control character).
                string name = Api.NameRule.Check(text, Api.FontCoverage.Shipped) is null ? text + "\u0001" : text;
                return Body(HttpMethod.Post, "api/v1/highscores", $$"""{"Name":{{JsonSerializer.Serialize(name)}},"Score":{{(random.Next(2) == 0 ? "20000" : quoted)}},"Abuser":0}""");
            }
            case 2: return Body(HttpMethod.Post, "api/v1/highscores", $$"""{"Name":"ok","Score":{{new[] { "1e400", "-1e400", "\"1\"", "true", "[1]", "{}", "20000001", "1e308" }[random.Next(8)]}},"Abuser":0}""");
            case 3: return Body(HttpMethod.Post, "api/v1/highscores", $$"""{"Name":"ok","Score":100,"Abuser":{{new[] { "-1", "1.5", "100", "99999999999", "\"0\"", "null,\"Abuser\":1" }[random.Next(6)]}}}""");
            case 4:
            {
                var update = Body(HttpMethod.Put, $"api/v1/highscores/{player.Id}", "{\"Score\":999999,\"Abuser\":0}");
                string[] headers = ["", "Bearer", "Bearer ", "Bearer " + players[random.Next(players.Count)].Token + "x", "Basic " + player.Token, "Bearer " + new string('t', 600), "bearer\t" + Uri.EscapeDataString(text)];
                string header = headers[random.Next(headers.Length)];
                if (header.Length > 0) update.Headers.TryAddWithoutValidation("Authorization", header);
                return update;
            }
            case 5:
            {
                var rename = Body(HttpMethod.Put, $"api/v1/highscores/{player.Id}/name", $$"""{"Name":{{quoted}}}""");
                rename.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
                return Api.NameRule.Check(text, Api.FontCoverage.Shipped) is null
                    ? Body(HttpMethod.Put, $"api/v1/highscores/{player.Id}/name", $$"""{"Name":{{quoted}}}""")  // a plausible name, but no token
                    : rename;
            }
            case 6:
            {
                // The right token with a Score lower than the stored one, or an attempt to lower the mark: nothing may change.
                var lower = Body(HttpMethod.Put, $"api/v1/highscores/{player.Id}", $$"""{"Score":{{random.Next(1, 17000)}},"Abuser":0}""");
                lower.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
                return lower;
            }
            case 7: return new HttpRequestMessage(HttpMethod.Get, "api/v1/highscores/count?" + new[] { "above=1e999", "above=' OR 1=1 --", "above=1&above=2", "abuser=1;DROP TABLE highscore", "abuser=-1", "abuser=1e3", "above=%00", "above=" + new string('9', 3000) }[random.Next(8)]);
            case 8: return new HttpRequestMessage(HttpMethod.Get, "api/v1/highscores?" + new[] { "skip=-5", "limit=99999999999", "skip=1 OR 1=1", "limit=-1", "skip=0x10", "abuser=%27", "skip=1&skip=2" }[random.Next(7)]);
            case 9: return new HttpRequestMessage(new[] { HttpMethod.Delete, HttpMethod.Patch, HttpMethod.Get, HttpMethod.Options }[random.Next(4)],
                new[] { "api/v1/highscores/" + player.Id, "api/v1/../../etc/passwd", "api/v1/highscores/%27%20OR%201%3D1", "api/v2/highscores", "api/v1/inquiries", "api/v1/highscores/" + new string('z', 3000) }[random.Next(6)]);
            case 10:
            {
                var big = Body(HttpMethod.Post, random.Next(2) == 0 ? "api/v1/highscores" : "api/v1/inquiries", "{\"Name\":\"" + new string('a', 300_000) + "\"}");
                return big;
            }
            case 11:
            {
                var wrong = new HttpRequestMessage(HttpMethod.Post, "api/v1/highscores") { Content = new StringContent("{\"Name\":\"ok\",\"Score\":100}", Encoding.UTF8) };
                wrong.Content.Headers.ContentType = new MediaTypeHeaderValue(new[] { "text/plain", "application/x-www-form-urlencoded", "multipart/form-data", "application/xml" }[random.Next(4)]);
                return wrong;
            }
            case 12:
            {
                var read = new HttpRequestMessage(HttpMethod.Get, "api/v1/inquiries/" + new[] { "000000", "123456", "' OR 1=1", "12345", "%2e%2e" }[random.Next(5)]);
                if (random.Next(2) == 0) read.Headers.TryAddWithoutValidation("Authorization", "Bearer wrong-operator-token-" + random.Next());
                return read;
            }
            default: return Body(HttpMethod.Post, "api/v1/inquiries", new[] { "{\"pass\":\"12345\",\"playData\":\"x\"}", "{\"pass\":\"' OR 1=1\",\"playData\":\"x\"}", "{\"pass\":\"123456\"}", "{\"pass\":123456,\"playData\":\"x\"}", "{\"pass\":\"123456\",\"playData\":\"a\\u0000b\"}" }[random.Next(5)]);
        }
    }

    private static HttpRequestMessage Body(HttpMethod method, string path, string body) =>
        new(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    private static readonly string[] RawRequests =
    [
        "GET /api/v1/settings HTTP/1.1\r\nHost: x\r\nContent-Length: abc\r\n\r\n",
        "POST /api/v1/highscores HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 5\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n",
        "GARBAGE\r\n\r\n",
        "GET / HTTP/9.9\r\nHost: x\r\n\r\n",
        "POST /api/v1/highscores HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n",
        "GET /api/v1/highscores HTTP/1.1\r\nHost: x\r\nX-Long: " + new string('h', 20_000) + "\r\n\r\n",
        "POST /api/v1/highscores HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"Name\":",
    ];

    private static async Task<(int, string)> RawAsync(Uri server, Random random)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        byte[] request = Encoding.ASCII.GetBytes(RawRequests[random.Next(RawRequests.Length)]);
        await stream.WriteAsync(request);
        client.Client.Shutdown(SocketShutdown.Send);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        string answer;
        try { answer = await reader.ReadToEndAsync(cancel.Token); }
        catch (Exception e) when (e is IOException or OperationCanceledException) { answer = ""; }
        // "HTTP/1.1 400 Bad Request" → 400; a closed connection without an answer counts as status 0.
        return (answer.Length >= 12 && int.TryParse(answer.AsSpan(9, 3), out int status) ? status : 0, answer);
    }
}
