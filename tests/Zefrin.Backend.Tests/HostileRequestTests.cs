/*
 * Drives a live server with requests it has to refuse and checks the shape of each refusal. The
 * theory over Cases stores one good record, sends one bad request, then checks the status, the
 * JSON error and that the record is still the only one. The remaining tests cover the write and
 * inquiry limits, the response headers, and large bodies refused with the connection closed. Tests
 * that need response headers or exact content types call server.Http directly; the others use the
 * helpers of LiveServer, which return only the status and parsed body. Each test run starts a
 * server with its own store, so no data or used-up limit carries over.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Zefrin.Backend.Tests;

/// <summary>Malformed and hostile requests: each gets a short JSON error (never 5xx, never a stack trace) and changes nothing.</summary>
public sealed class HostileRequestTests
{
    public static TheoryData<string, string, string?, string?, int> Cases() => new()
    {
        // method, path, content type, body, expected status
        { "POST", "api/v1/highscores", "application/json", "", 400 },
        { "POST", "api/v1/highscores", "application/json", "{", 400 },
        { "POST", "api/v1/highscores", "application/json", "[1,2]", 400 },
        { "POST", "api/v1/highscores", "application/json", "\"text\"", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Score":100}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":5,"Score":100}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":"100"}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":1e400}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":20000000}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":100,"Abuser":-1}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":100,"Abuser":1.5}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":100,"Abuser":99999999999}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Name":"b","Score":100}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","name":"b","Score":100}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"\ud800","Score":100}""", 400 },
        { "POST", "api/v1/highscores", "application/json", """{"Name":"a","Score":100,"x":[[[[[[[[[[[[]]]]]]]]]]]]}""", 400 },
        { "POST", "api/v1/highscores", "text/plain", """{"Name":"a","Score":100}""", 415 },
        { "POST", "api/v1/highscores", null, null, 415 },
        { "POST", "api/v1/highscores", "application/json", "{\"Name\":\"" + new string('a', 300_000) + "\"}", 413 },
        { "PUT", "api/v1/highscores/AAAAAAAAAAAAAAAAAAAA", "application/json", """{"Score":5}""", 401 },
        { "PUT", "api/v1/highscores/..%2F..%2Fetc", "application/json", """{"Score":5}""", 401 },
        { "PUT", "api/v1/highscores/x' OR 1=1 --", "application/json", """{"Score":5}""", 401 },
        { "GET", "api/v1/highscores/count?above=abc", null, null, 400 },
        { "GET", "api/v1/highscores/count?above=NaN", null, null, 400 },
        { "GET", "api/v1/highscores/count?above=1&above=2", null, null, 400 },
        { "GET", "api/v1/highscores/count?abuser=1%20OR%201=1", null, null, 400 },
        { "GET", "api/v1/highscores?skip=-1", null, null, 400 },
        { "GET", "api/v1/highscores?limit=99999999999", null, null, 400 },
        { "GET", "api/v1/highscores?skip=1;DROP", null, null, 400 },
        { "GET", "api/v1/inquiries/000000", null, null, 401 },
        { "GET", "api/v1/nothing", null, null, 404 },
        { "GET", "api/v1/highscores/AAAAAAAAAAAAAAAAAAAA", null, null, 405 },
        { "DELETE", "api/v1/highscores", null, null, 405 },
        { "POST", "api/v1/inquiries", "application/json", """{"pass":"12345","playData":"x"}""", 400 },
        { "POST", "api/v1/inquiries", "application/json", """{"pass":"12345a","playData":"x"}""", 400 },
        { "POST", "api/v1/inquiries", "application/json", """{"pass":"123456"}""", 400 },
        { "POST", "api/v1/inquiries", "application/json", """{"pass":"123456","playData":"a\u0000b"}""", 400 },
    };

    /// <summary>
    /// Runs once per row of Cases, each time against a new server, which is why the final page can
    /// be compared with exactly one record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_gets_a_plain_error_and_changes_nothing(string method, string path, string? contentType, string? body, int expected)
    {
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite);
        // A known record to compare with afterwards: a request that was answered with an error but
        // still wrote, changed or deleted something would show up in the page read at the end.
        var existing = await server.CreateAsync("keep", 1234.5, abuser: 0);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            // ByteArrayContent sets no Content-Type of its own, so the header is exactly what the
            // row gives; StringContent would add a charset. The content type of a row is only
            // looked at when it has a body.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        using var response = await server.Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();

        Assert.Equal(expected, (int)response.StatusCode);
        // Lines of a .NET stack trace start with "   at ", so this text in the answer would mean
        // that internals were sent to the client.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
        // Parse throws when the answer is not JSON and GetProperty throws when "error" is missing,
        // so either fails the test as well as an empty message does.
        using (var answer = JsonDocument.Parse(text))
            Assert.False(string.IsNullOrEmpty(answer.RootElement.GetProperty("error").GetString()));
        // Asked with abuser 1, and the record made with abuser 0 is expected in the answer. The
        // limit of 20 leaves room for an extra record to be seen.
        var page = await server.PageAsync(0, 20, 1);
        Assert.Equal([(existing.ObjectId, 1234.5, "keep")], page);
    }

    [Fact]
    public async Task A_client_over_its_write_limit_is_told_to_wait()
    {
        // Three writes are allowed at once and 0.0001 per second come back, which is one in 10,000
        // seconds, so the allowance cannot refill while the test runs. This replaces the write
        // rate LiveServer sets.
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => { o.WriteBurst = 3; o.WritesPerSecond = 0.0001; });
        // CreateAsync asserts 201, so these three also prove that the limit does not strike too
        // early.
        for (int i = 0; i < 3; i++) await server.CreateAsync($"p{i}", 10);
        // Sent without the SendAsync helper of LiveServer, because the Retry-After header is
        // needed and the helper does not return headers.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/highscores")
        {
            Content = new StringContent("""{"Name":"one too many","Score":10}""", Encoding.UTF8, "application/json"),
        };
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        Assert.NotNull(response.Headers.RetryAfter);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
        // Reading is limited separately and still works.
        Assert.Equal(3, await server.CountAsync(0, 0));
    }

    [Fact]
    public async Task Inquiries_have_a_slower_limit_of_their_own()
    {
        // Two inquiries at once, then 0.001 per minute, or one in 1,000 minutes: the third is
        // refused however slowly the test runs.
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => { o.InquiryBurst = 2; o.InquiriesPerMinute = 0.001; });
        for (int i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.Created, (await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "123456", playData = "x" })).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "123456", playData = "x" })).Status);
        // The assertion is inside CreateAsync, which fails unless the answer is 201: a used-up
        // inquiry limit must not block highscores.
        await server.CreateAsync("still scoring", 10);
    }

    [Fact]
    public async Task Answers_are_neither_cached_nor_sniffed()
    {
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite);
        // One path that answers normally and one that is not found, so the headers are checked on
        // errors as well.
        foreach (string path in new[] { "api/v1/settings", "api/v1/nothing" })
        {
            using var response = await server.Http.GetAsync(path);
            // GetValues throws when the header is missing and Single throws when it is given
            // twice.
            Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
            // Without a Cache-Control header the expression is null, which Assert.True also
            // rejects.
            Assert.True(response.Headers.CacheControl?.NoStore);
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        }
    }

    /// <summary>
    /// Three refusals that need not read the body: too large, inquiry limit used up, and no such
    /// route. The same large-body request is used for all three, only the path and length differ.
    /// </summary>
    [Theory]
    [InlineData("api/v1/highscores", 413)]
    [InlineData("api/v1/inquiries", 429)]
    [InlineData("api/v1/elsewhere", 404)]
    public async Task A_large_body_left_unread_ends_the_connection_openly(string path, int expected)
    {
        // A burst of one, which the next line uses up, so that the inquiries row meets the limit
        // and gets 429.
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => { o.InquiryBurst = 1; o.InquiriesPerMinute = 0.001; });
        Assert.Equal(HttpStatusCode.Created, (await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "123456", playData = "x" })).Status);
        // Highscores get 300,000 characters, the length that also earns 413 in Cases. The other
        // rows send 100,000 and expect their refusal for a reason other than size.
        string big = path.EndsWith("highscores", StringComparison.Ordinal) ? new string('a', 300_000) : new string('a', 100_000);
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent($$"""{"pass":"123456","playData":"{{big}}"}""", Encoding.UTF8, "application/json"),
        };
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, (int)response.StatusCode);
        // The answer must carry "Connection: close". The client then knows not to reuse a
        // connection on which part of the body may still be waiting, where the rest could be taken
        // for the next request.
        Assert.True(response.Headers.ConnectionClose);
        // The same client must get through again, over a new connection, so only the connection
        // has ended and not the server.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "api/v1/settings")).Status);
    }
}
