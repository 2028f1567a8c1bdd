/*
 * Checks the life of an inquiry over HTTP: written without a token, then read by its pass with the
 * operator token. The first test runs against each configured store and covers the full round
 * trip, refused readers, unknown and shared passes, and fields left out. The second starts a
 * server with no operator token and expects reading to be refused while writing still works. Both
 * go through LiveServer.SendAsync, whose token argument decides whether an Authorization header is
 * sent.
 */
using System.Net;
using System.Text.Json;

namespace Zefrin.Backend.Tests;

/// <summary>Inquiries: any game writes them; only the operator token reads them, by pass.</summary>
public sealed class InquiryTests
{
    /// <summary>
    /// Runs once per store that Stores returns, because text, nulls and times pass through
    /// different database code in each.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task An_inquiry_is_found_by_its_pass_with_the_operator_token_only(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        // The values are chosen to be damaged by careless storage: the pass loses its leading
        // zeros if kept as a number, and the texts hold line breaks, a quote and SQL.
        var (status, created) = await server.SendAsync(HttpMethod.Post, "api/v1/inquiries",
            new { pass = "004213", playData = "<Data>\n  x' OR 1=1 --\n</Data>", exceptionMain = "IOException: disk full\n   in Save()", exceptionBackup = "IOException: denied" });
        Assert.Equal(HttpStatusCode.Created, status);
        string id = created.GetProperty("objectId").GetString()!;
        // Two inquiries under one pass, for the conflict checked further down.
        await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "777777", playData = "one" });
        await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "777777", playData = "two" });

        // The pass exists, so 401 here and on the next line comes from the missing or wrong token
        // and not from a failed search.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/004213")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/004213", token: "not-the-operator-token")).Status);

        var (found, inquiry) = await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/004213", token: LiveServer.OperatorToken);
        Assert.Equal(HttpStatusCode.OK, found);
        Assert.Equal(id, inquiry.GetProperty("objectId").GetString());
        Assert.Equal("004213", inquiry.GetProperty("pass").GetString());
        Assert.Equal("<Data>\n  x' OR 1=1 --\n</Data>", inquiry.GetProperty("playData").GetString());
        Assert.Equal("IOException: disk full\n   in Save()", inquiry.GetProperty("exceptionMain").GetString());
        Assert.Equal("IOException: denied", inquiry.GetProperty("exceptionBackup").GetString());
        // An hour either way allows for clocks that differ, yet catches a time stored or read
        // several hours off.
        var createdAt = DateTimeOffset.Parse(inquiry.GetProperty("createdAt").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(createdAt, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddHours(1));

        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/123456", token: LiveServer.OperatorToken)).Status);
        // A pass shared by two inquiries is expected to answer 409 instead of one of them being
        // picked.
        Assert.Equal(HttpStatusCode.Conflict, (await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/777777", token: LiveServer.OperatorToken)).Status);
        var (_, plain) = await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "555555", playData = "plain" });
        var (_, read) = await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/555555", token: LiveServer.OperatorToken);
        // GetProperty throws on a missing name, so a field that was not sent must come back as an
        // explicit null, not be left out.
        Assert.Equal(JsonValueKind.Null, read.GetProperty("exceptionMain").ValueKind);
        Assert.Equal(plain.GetProperty("objectId").GetString(), read.GetProperty("objectId").GetString());
    }

    [Fact]
    public async Task Without_an_operator_token_set_nobody_reads_inquiries()
    {
        // LiveServer applies this after filling in its own token, so the null is what the server
        // starts with.
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => o.OperatorToken = null);
        Assert.Equal(HttpStatusCode.Created, (await server.SendAsync(HttpMethod.Post, "api/v1/inquiries", new { pass = "000001", playData = "x" })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/000001")).Status);
        // Unlike the call before, this one passes a token, so SendAsync adds an Authorization
        // header; that must not open the inquiries either.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/v1/inquiries/000001", token: "")).Status);
    }
}
