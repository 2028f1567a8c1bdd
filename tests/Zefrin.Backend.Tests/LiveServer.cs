/*
 * Starts a real backend for one test and talks to it over HTTP. StartAsync prepares the store,
 * lets the test adjust the options, starts the server and hands everything to a LiveServer, which
 * owns it until DisposeAsync. CreateAsync, CountAsync and PageAsync build on SendAsync and assert
 * the expected status themselves, while SendAsync returns whatever status came back. TestDatabase
 * creates and drops the PostgreSQL database through the connection string in ZEFRIN_TEST_POSTGRES;
 * without that variable, Stores offers only SQLite.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Npgsql;
using Zefrin.Tests.Shared;

namespace Zefrin.Backend.Tests;

/// <summary>
/// A real server on a loopback port for one test, with its own store: a fresh SQLite folder, or a fresh database
/// on the PostgreSQL server named by ZEFRIN_TEST_POSTGRES. Plus the few calls the tests make through HTTP.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    /// <summary>
    /// StartAsync compares only with Postgres; any other name gets a SQLite folder.
    /// </summary>
    public const string Sqlite = "sqlite", Postgres = "postgres";
    public const string OperatorToken = "operator-token-for-tests-only";

    /// <summary>The stores to run a test against: SQLite always, PostgreSQL when a test server is configured.</summary>
    public static TheoryData<string> Stores()
    {
        var stores = new TheoryData<string> { Sqlite };
        if (TestDatabase.Configured) stores.Add(Postgres);
        return stores;
    }

    /// <summary>
    /// Exactly one of folder and database is set, depending on the store.
    /// </summary>
    private readonly TempFolder? folder;
    private readonly TestDatabase? database;

    /// <summary>
    /// Called only once the server is running, since its base address is not known earlier. From
    /// here on this object owns the server and the store.
    /// </summary>
    private LiveServer(BackendServer server, TempFolder? folder, TestDatabase? database)
    {
        Server = server;
        this.folder = folder;
        this.database = database;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public BackendServer Server { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// The caller must dispose the result, or the server keeps running and its store stays behind.
    /// </summary>
    public static async Task<LiveServer> StartAsync(string store, Action<BackendOptions>? configure = null)
    {
        TempFolder? folder = null;
        TestDatabase? database = null;
        // Port 0 lets the system pick a free port, so servers of tests running side by side do not
        // collide; the real one is read from BaseAddress.
        var options = new BackendOptions
        {
            OperatorToken = OperatorToken,
            Urls = "http://127.0.0.1:0",
            ReadsPerSecond = 0,
            WritesPerSecond = 0,
        };
        if (store == Postgres)
        {
            database = await TestDatabase.CreateAsync();
            options.PostgresConnectionString = database.ConnectionString;
        }
        else
        {
            folder = new TempFolder("zefrin-backend-test-");
            options.DataFolder = folder.Path;
        }
        // Runs after the defaults and the store settings, so a test can override any of them, and
        // before the start, when the options are handed to the server.
        configure?.Invoke(options);
        try
        {
            return new LiveServer(await BackendServer.StartAsync(options), folder, database);
        }
        catch
        {
            // No LiveServer exists yet to be disposed when the start fails, so the store is
            // removed here and the first error is passed on.
            if (database is not null) await database.DisposeAsync();
            folder?.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the client goes first, then the server, and the store last, because
        // the server may hold its files or connections open until it has stopped.
        Http.Dispose();
        await Server.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
        folder?.Dispose();
    }

    /// <summary>A created record: its id, its write token and the answer.</summary>
    public sealed record Created(string ObjectId, string Token, JsonElement Answer);

    /// <summary>
    /// The serializer keeps property names as written, so the body has Name, Score and Abuser with
    /// capitals. A null score is sent as a JSON null.
    /// </summary>
    public async Task<Created> CreateAsync(string name, double? score, int abuser = 0)
    {
        var (status, body) = await SendAsync(HttpMethod.Post, "api/v1/highscores", new { Name = name, Score = score, Abuser = abuser });
        Assert.True(status == HttpStatusCode.Created, $"create answered {status}: {body}");
        return new Created(body.GetProperty("objectId").GetString()!, body.GetProperty("writeToken").GetString()!, body);
    }

    public async Task<long> CountAsync(double above, int abuser)
    {
        // Invariant formatting writes 1234.5 with a point even where the machine's culture uses a
        // comma.
        var (status, body) = await SendAsync(HttpMethod.Get, FormattableString.Invariant($"api/v1/highscores/count?above={above}&abuser={abuser}"));
        Assert.Equal(HttpStatusCode.OK, status);
        return body.GetProperty("count").GetInt64();
    }

    public async Task<List<(string Id, double Score, string Name)>> PageAsync(long skip, int? limit, int abuser)
    {
        // A null limit is left out of the query, so the server uses its own default.
        string query = $"api/v1/highscores?skip={skip}&abuser={abuser}" + (limit is null ? "" : $"&limit={limit}");
        var (status, body) = await SendAsync(HttpMethod.Get, query);
        Assert.Equal(HttpStatusCode.OK, status);
        // Keeps the order of the answer, so tests can compare ranking as well as content.
        return body.GetProperty("records").EnumerateArray()
            .Select(r => (r.GetProperty("objectId").GetString()!, r.GetProperty("Score").GetDouble(), r.GetProperty("Name").GetString()!))
            .ToList();
    }

    /// <summary>Sends a JSON body (or none) with an optional bearer token; answers the status and the parsed body.</summary>
    public async Task<(HttpStatusCode Status, JsonElement Body)> SendAsync(HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // A string is sent as it stands, so it must already be JSON; any other object is
        // serialized.
        if (body is not null) request.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Every answer read through this helper is checked for a stack trace, whatever the test is
        // about.
        Assert.DoesNotContain("   at ", text);
        // Parse throws on empty text, so an answer without a body is read as a JSON null.
        using var document = JsonDocument.Parse(text.Length == 0 ? "null" : text);
        // The clone outlives the document, which is disposed on return; an element of a disposed
        // document throws when read.
        return (response.StatusCode, document.RootElement.Clone());
    }
}

/// <summary>A database of its own on the test PostgreSQL server, dropped at the end.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    /// <summary>
    /// Read once per process, so setting the variable later has no effect.
    /// </summary>
    private static readonly string? Admin = Environment.GetEnvironmentVariable("ZEFRIN_TEST_POSTGRES");

    public static bool Configured => !string.IsNullOrEmpty(Admin);

    private readonly string name;

    private TestDatabase(string name, string connectionString)
    {
        this.name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<TestDatabase> CreateAsync()
    {
        // The 32 hex digits of a GUID keep parallel runs apart. With the prefix the name has 44
        // characters, below PostgreSQL's limit of 63 bytes, beyond which it would be cut.
        string name = "zefrin_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(Admin))
        {
            await connection.OpenAsync();
            // A database name cannot be passed as a parameter, so it is written into the
            // statement; it is made only of lower-case letters, digits and underscores.
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Same server and login as the admin connection, with only the database changed.
        var builder = new NpgsqlConnectionStringBuilder(Admin) { Database = name };
        return new TestDatabase(name, builder.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        // Connects with the admin string, because PostgreSQL refuses to drop the database a
        // session is connected to.
        await using var connection = new NpgsqlConnection(Admin);
        await connection.OpenAsync();
        // FORCE ends sessions still open on the database, such as pooled connections, which would
        // otherwise make the drop fail.
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
