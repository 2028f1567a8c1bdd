using System.Text.Json;
using Npgsql;
using Zefrin.Backend;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Online;

/// <summary>
/// The real ranking server started in this process on a free loopback port, over SQLite in a temporary folder or
/// over a database of its own on the PostgreSQL server named by ZEFRIN_TEST_POSTGRES. Blocking on purpose: the
/// game's headless host belongs to the test's thread, so the tests never await between its frames.
/// </summary>
internal sealed class RankingServer : IDisposable
{
    public const string Sqlite = "sqlite", Postgres = "postgres";

    private static readonly string? PostgresAdmin = Environment.GetEnvironmentVariable("ZEFRIN_TEST_POSTGRES");

    /// <summary>The support person's secret of the test server (never part of the game).</summary>
    public const string OperatorToken = "operator-token-of-the-game-tests";

    public static bool PostgresConfigured => !string.IsNullOrEmpty(PostgresAdmin);

    /// <summary>The stores to run against: SQLite always, PostgreSQL when a test server is configured.</summary>
    public static TheoryData<string> Stores()
    {
        var stores = new TheoryData<string> { Sqlite };
        if (!string.IsNullOrEmpty(PostgresAdmin)) stores.Add(Postgres);
        return stores;
    }

    private readonly TempFolder? folder;
    private readonly string? database;
    private readonly HttpClient http;

    public RankingServer(string store, string desktopVersion = "")
    {
        var options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            ReadsPerSecond = 0,
            WritesPerSecond = 0,
            DesktopVersion = desktopVersion,
            OperatorToken = OperatorToken,
        };
        if (store == Postgres)
        {
            database = "zefrin_game_test_" + Guid.NewGuid().ToString("N");
            using (var connection = new NpgsqlConnection(PostgresAdmin))
            {
                connection.Open();
                using var create = new NpgsqlCommand($"CREATE DATABASE \"{database}\"", connection);
                create.ExecuteNonQuery();
            }
            options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = database }.ConnectionString;
        }
        else
        {
            folder = new TempFolder("zefrin-game-ranking-");
            options.DataFolder = folder.Path;
        }
        Server = BackendServer.StartAsync(options).GetAwaiter().GetResult();
        http = new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public BackendServer Server { get; }
    public Uri BaseAddress => Server.BaseAddress;

    /// <summary>Creates a record as another player would; answers its id.</summary>
    public string Seed(string name, double? score, int abuser = 0)
    {
        using var response = http.PostAsync("api/v1/highscores",
            new StringContent(JsonSerializer.Serialize(new { Name = name, Score = score, Abuser = abuser }), System.Text.Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"seeding answered {response.StatusCode}: {text}");
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("objectId").GetString()!;
    }

    /// <summary>The records by score, as the server pages them, with every mark.</summary>
    public List<(string Id, double Score, string Name, int Abuser)> All()
    {
        var list = new List<(string, double, string, int)>();
        for (int skip = 0; ; skip += 20)
        {
            using var doc = Get($"api/v1/highscores?skip={skip}&limit=20&abuser=1");
            var records = doc.RootElement.GetProperty("records");
            foreach (var r in records.EnumerateArray())
                list.Add((r.GetProperty("objectId").GetString()!, r.GetProperty("Score").GetDouble(), r.GetProperty("Name").GetString()!, r.GetProperty("Abuser").GetInt32()));
            if (records.GetArrayLength() < 20) return list;
        }
    }

    /// <summary>The number of records with a score above <paramref name="above"/> (every mark).</summary>
    public int CountAll(double above = 0)
    {
        using var doc = Get(FormattableString.Invariant($"api/v1/highscores/count?above={above}&abuser=1"));
        return doc.RootElement.GetProperty("count").GetInt32();
    }

    /// <summary>The inquiry filed under <paramref name="pass"/>, as a support person reads it (null when there is none).</summary>
    public JsonElement? Inquiry(string pass)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/inquiries/" + Uri.EscapeDataString(pass));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", OperatorToken);
        using var response = http.SendAsync(request).GetAwaiter().GetResult();
        if (response.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"the inquiry answered {response.StatusCode}: {text}");
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    /// <summary>Sends a request as raw HTTP and answers its status (for refusals the game's client never makes).</summary>
    public System.Net.HttpStatusCode Send(HttpMethod method, string path, string? json, string? bearer)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        if (bearer != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        using var response = http.SendAsync(request).GetAwaiter().GetResult();
        return response.StatusCode;
    }

    private JsonDocument Get(string path)
    {
        using var response = http.GetAsync(path).GetAwaiter().GetResult();
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"{path} answered {response.StatusCode}: {text}");
        return JsonDocument.Parse(text);
    }

    public void Dispose()
    {
        http.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (database != null)
        {
            using var connection = new NpgsqlConnection(PostgresAdmin);
            connection.Open();
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
            drop.ExecuteNonQuery();
        }
        folder?.Dispose();
    }
}
