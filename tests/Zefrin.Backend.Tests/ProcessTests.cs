/*
 * Runs the backend mostly as a separate process through ServerProcess, and checks what survives
 * between runs: records on disk, exit codes and the schema version. Where a test must look into or
 * damage the store behind a running server, it uses LiveServer and opens the SQLite file itself.
 * The last test starts two processes on one PostgreSQL database and sends requests to both.
 * Temporary folders and servers are released in reverse order of declaration, so a server ends
 * before its data folder goes.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zefrin.Tests.Shared;

namespace Zefrin.Backend.Tests;

/// <summary>The executable as an operator starts it: options, its data folder, restarts, and several processes on one PostgreSQL.</summary>
public sealed class ProcessTests
{
    [Fact]
    public async Task The_executable_keeps_its_records_in_the_data_folder_across_restarts()
    {
        using var temp = new TempFolder("zefrin-backend-process-");
        string folder = temp.Path;
        string id;
        // Both starts get this environment. The first must report its 2.0.1, the second the 2.0.2
        // of its command line, which shows that an option wins over the variable.
        var env = new Dictionary<string, string> { ["ZEFRIN_BACKEND_DESKTOP_VERSION"] = "2.0.1", ["ZEFRIN_BACKEND_OPERATOR_TOKEN"] = "an-operator-token-of-the-test" };
        // The block ends the first process before the second opens the same folder. Disposal kills
        // the process, so the record must already be on disk without an orderly shutdown.
        await using (var first = await ServerProcess.StartAsync(["--data-dir", folder], env))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            Assert.Equal("127.0.0.1", first.BaseAddress.Host);
            using var created = await http.PostAsJsonAsync("api/v1/highscores", new { Name = "kept", Score = 321.5, Abuser = 0 });
            Assert.Equal(HttpStatusCode.Created, created.StatusCode);
            id = (await created.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("objectId").GetString()!;
            var settings = await http.GetFromJsonAsync<JsonElement>("api/v1/settings");
            Assert.Equal("2.0.1", settings.GetProperty("desktopVersion").GetString());
        }
        Assert.True(File.Exists(Path.Combine(folder, "ranking.db")));
        await using (var second = await ServerProcess.StartAsync(["--data-dir", folder, "--desktop-version", "2.0.2"], env))
        {
            using var http = new HttpClient { BaseAddress = second.BaseAddress };
            var page = await http.GetFromJsonAsync<JsonElement>("api/v1/highscores?abuser=0");
            Assert.Equal(id, page.GetProperty("records")[0].GetProperty("objectId").GetString());
            var settings = await http.GetFromJsonAsync<JsonElement>("api/v1/settings");
            Assert.Equal("2.0.2", settings.GetProperty("desktopVersion").GetString());
        }
    }

    /// <summary>
    /// The cases cover an unknown option, a value that is no number, two numbers out of range and
    /// an option whose value is missing.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--score-cap", "lots")]
    [InlineData("--score-cap", "-5")]
    [InlineData("--max-page", "0")]
    [InlineData("--data-dir")]
    public async Task A_bad_option_exits_with_2_and_the_usage(params string[] args)
    {
        // The output joins stdout and stderr, so the usage may come on either.
        var (code, output) = await ServerProcess.RunToEndAsync(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: zefrin-backend", output);
    }

    [Fact]
    public async Task A_store_written_by_a_newer_server_is_refused()
    {
        using var temp = new TempFolder("zefrin-backend-newer-");
        string folder = temp.Path;
        // The empty body is enough: starting the server creates ranking.db with its schema, and
        // disposing it frees the file for the edit below.
        await using (var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => o.DataFolder = folder)) { }
        // With pooling off, disposing the connection really closes the file, so no handle is left
        // when the server opens it or the folder is deleted.
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "ranking.db")};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var bump = connection.CreateCommand();
            bump.CommandText = "UPDATE schema_version SET version = 99";
            await bump.ExecuteNonQueryAsync();
        }
        // RunToEndAsync adds no address of its own, unlike StartAsync, so port 0 is asked for
        // here. A server that accepted the store would keep running and end in the two-minute
        // timeout instead of an exit code.
        var (code, output) = await ServerProcess.RunToEndAsync(["--data-dir", folder, "--urls", "http://127.0.0.1:0"]);
        Assert.Equal(1, code);
        Assert.Contains("schema version 99", output);
    }

    [Fact]
    public async Task The_store_keeps_only_the_hash_of_a_write_token()
    {
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite);
        var created = await server.CreateAsync("secretive", 10);
        // The description is "SQLite " followed by the file's path; the range drops those seven
        // characters. A change to that wording breaks this test and the failing-store test.
        string file = server.Server.StoreDescription["SQLite ".Length..];
        await using (var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False"))
        {
            await connection.OpenAsync();
            await using var read = connection.CreateCommand();
            read.CommandText = "SELECT token_hash FROM highscore";
            var stored = (byte[])(await read.ExecuteScalarAsync())!;
            // The hash is taken over the UTF-8 bytes of the token's text as the client received
            // it, not over decoded bytes.
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(created.Token)), stored);
        }
        // The server is still running, so a fresh record may be in the write-ahead log and not yet
        // in the main file; both are searched. FileShare.ReadWrite is needed because the server
        // has them open for writing.
        await using (var wal = new FileStream(file + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        await using (var db = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new MemoryStream();
            await db.CopyToAsync(bytes);
            await wal.CopyToAsync(bytes);
            // ASCII decoding turns each byte above 127 into a question mark and leaves plain text
            // intact, so a string search works on the binary pages.
            string everything = System.Text.Encoding.ASCII.GetString(bytes.ToArray());
            // Finding the name proves that the bytes do hold the record; without it, the missing
            // token would prove nothing.
            Assert.Contains("secretive", everything);
            Assert.DoesNotContain(created.Token, everything);
        }
    }

    [Fact]
    public async Task A_failing_store_answers_500_without_details_and_recovers_nothing_it_should_not()
    {
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite);
        await server.CreateAsync("before", 10);
        string file = server.Server.StoreDescription["SQLite ".Length..];
        await using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            // The table disappears under a running server, so the next count fails inside the
            // store and not at startup.
            drop.CommandText = "DROP TABLE rank_tree";
            await drop.ExecuteNonQueryAsync();
        }
        using var response = await server.Http.GetAsync("api/v1/highscores/count?above=0&abuser=0");
        string text = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // Comparing the whole body, not a part of it, ensures that no SQL text or table name is
        // added to the answer.
        Assert.Equal("""{"error":"the server could not answer"}""", text);
    }

    [Fact]
    public async Task Two_processes_on_one_PostgreSQL_database_serve_one_ranking()
    {
        // Without a configured PostgreSQL the test returns at once and is reported as passed, not
        // skipped.
        if (!TestDatabase.Configured) return;
        await using var database = await TestDatabase.CreateAsync();
        var env = new Dictionary<string, string> { ["ZEFRIN_BACKEND_POSTGRES"] = database.ConnectionString };
        // Zero lifts the rate limits; otherwise the burst of 60 writes below could be refused and
        // fail its Created checks.
        string[] unlimited = ["--writes-per-second", "0", "--reads-per-second", "0"];
        // Both start at once: one creates the schema, the other waits for it.
        var starting = new[] { ServerProcess.StartAsync(unlimited, env), ServerProcess.StartAsync(unlimited, env) };
        await using var a = await starting[0];
        await using var b = await starting[1];
        using var httpA = new HttpClient { BaseAddress = a.BaseAddress };
        using var httpB = new HttpClient { BaseAddress = b.BaseAddress };

        using var created = await httpA.PostAsJsonAsync("api/v1/highscores", new { Name = "shared", Score = 100, Abuser = 0 });
        var record = await created.Content.ReadFromJsonAsync<JsonElement>();
        string id = record.GetProperty("objectId").GetString()!, token = record.GetProperty("writeToken").GetString()!;
        // The record and its token came from process A, but the update goes to B, so B must find
        // both in the database.
        using var update = new HttpRequestMessage(HttpMethod.Put, $"api/v1/highscores/{id}") { Content = JsonContent.Create(new { Score = 250.5 }) };
        update.Headers.Authorization = new("Bearer", token);
        using var updated = await httpB.SendAsync(update);
        Assert.Equal(HttpStatusCode.OK, updated.StatusCode);

        // Many writers through both processes at once: every record lands in the one ranking.
        var writes = Enumerable.Range(0, 60).Select(async i =>
        {
            var http = i % 2 == 0 ? httpA : httpB;
            using var answer = await http.PostAsJsonAsync("api/v1/highscores", new { Name = $"p{i}", Score = 1 + i % 7, Abuser = 0 });
            Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        });
        await Task.WhenAll(writes);
        foreach (var http in new[] { httpA, httpB })
        {
            // 60 records from the burst and the shared one make 61. The burst scores run from 1 to
            // 7 (1 + i % 7), so above 7 only the shared 250.5 remains. Both processes must give
            // the same counts.
            Assert.Equal(61, (await http.GetFromJsonAsync<JsonElement>("api/v1/highscores/count?above=0&abuser=0")).GetProperty("count").GetInt64());
            Assert.Equal(1, (await http.GetFromJsonAsync<JsonElement>("api/v1/highscores/count?above=7&abuser=0")).GetProperty("count").GetInt64());
            var top = await http.GetFromJsonAsync<JsonElement>("api/v1/highscores?skip=0&limit=1&abuser=0");
            Assert.Equal(250.5, top.GetProperty("records")[0].GetProperty("Score").GetDouble());
        }
    }
}
