/*
 * Sends the game's requests to a live server: create, count above a score, fetch a page, update,
 * rename and read the settings. The ranking tests run once for each store in LiveServer.Stores,
 * while those on refused names, page size and settings use SQLite alone. Each test starts its own
 * server with an empty ranking, so the expected counts come entirely from the records it creates.
 * A create answers with the object id and write token that later updates need.
 */
using System.Net;
using System.Text.Json;

namespace Zefrin.Backend.Tests;

/// <summary>The ranking requests as the game makes them, on a real server, with each store.</summary>
public sealed class RankingTests
{
    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task The_page_around_a_player_holds_the_two_places_above_and_below(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        for (int i = 1; i <= 20; i++) await server.CreateAsync($"other{i}", 1000 * i);
        // 10500 falls between two of the others, with ten scores above it (11000 to 20000) and ten
        // below.
        var me = await server.CreateAsync("me", 10500);

        long ahead = await server.CountAsync(10500, 0);
        Assert.Equal(10, ahead);
        // Ten are ahead, so the page skips 8 and holds places 9 to 13, with the player at index 2.
        // Math.Max matters for the first two places, where ahead - 2 would be negative.
        var page = await server.PageAsync(Math.Max(0, ahead - 2), 5, 0);
        Assert.Equal([12000, 11000, 10500, 10000, 9000], page.Select(r => r.Score));
        Assert.Equal(me.ObjectId, page[2].Id);

        // A player at the top: the page starts at the first place.
        var best = await server.CreateAsync("best", 30000);
        // The count takes strictly higher scores, so the leader has 0 ahead and is not counted
        // against itself.
        Assert.Equal(0, await server.CountAsync(30000, 0));
        Assert.Equal(1, await server.CountAsync(20000, 0));
        var top = await server.PageAsync(0, null, 0);
        // No limit was given, and five records come back: that is the default page size.
        Assert.Equal([30000, 20000, 19000, 18000, 17000], top.Select(r => r.Score));
        Assert.Equal(best.ObjectId, top[0].Id);
        // Twenty others, "me" and "best".
        Assert.Equal(22, await server.CountAsync(0, 0));
    }

    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task Mark_1_counts_every_record_and_any_other_mark_only_its_own(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        await server.CreateAsync("clean1", 100);
        await server.CreateAsync("clean2", 200);
        await server.CreateAsync("shifted", 300, abuser: 2);
        // This record's own mark is 1, the value that as a filter means everything. It therefore
        // appears in the unfiltered lists and in no list of its own.
        await server.CreateAsync("marked", 400, abuser: 1);

        Assert.Equal(4, await server.CountAsync(0, 1));
        Assert.Equal(2, await server.CountAsync(0, 0));
        Assert.Equal(1, await server.CountAsync(0, 2));
        // Threshold and mark apply together: of the three scores above 150, only clean2 has mark
        // 0.
        Assert.Equal(1, await server.CountAsync(150, 0));
        Assert.Equal(["marked", "shifted", "clean2", "clean1"], (await server.PageAsync(0, 5, 1)).Select(r => r.Name));
        Assert.Equal(["clean2", "clean1"], (await server.PageAsync(0, 5, 0)).Select(r => r.Name));
        Assert.Equal(["shifted"], (await server.PageAsync(0, 5, 2)).Select(r => r.Name));
    }

    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task A_score_of_zero_or_none_stores_no_Score(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        // Written as JSON text so that an explicit null and a missing Score remain two separate
        // cases.
        string[] bodies =
        [
            """{"Name":"zero","Score":0,"Abuser":0}""",
            """{"Name":"negative","Score":-5,"Abuser":0}""",
            """{"Name":"null","Score":null,"Abuser":0}""",
            """{"Name":"absent","Abuser":0}""",
        ];
        foreach (string body in bodies)
        {
            var (status, answer) = await server.SendAsync(HttpMethod.Post, "api/v1/highscores", body);
            Assert.Equal(HttpStatusCode.Created, status);
            Assert.Equal(JsonValueKind.Null, answer.GetProperty("Score").ValueKind);
        }
        // A threshold of -1 would count a stored 0, so a count of 0 shows that the records have no
        // score at all. Filter 1 rules out that they are hidden under another mark.
        Assert.Equal(0, await server.CountAsync(-1, 1));
        Assert.Empty(await server.PageAsync(0, 5, 1));

        // A later real score enters the ranking.
        var late = await server.CreateAsync("late", null);
        var (updated, record) = await server.SendAsync(HttpMethod.Put, $"api/v1/highscores/{late.ObjectId}", new { Score = 50.25 }, late.Token);
        Assert.Equal(HttpStatusCode.OK, updated);
        Assert.Equal(50.25, record.GetProperty("Score").GetDouble());
        // The update gave the record its first score, which must also add it to the counts; the
        // four records above still do not count.
        Assert.Equal(1, await server.CountAsync(0, 0));
    }

    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task Updates_need_the_write_token_keep_the_best_score_and_never_lower_the_mark(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        var mine = await server.CreateAsync("mine", 5000, abuser: 2);
        var other = await server.CreateAsync("other", 100);
        string path = $"api/v1/highscores/{mine.ObjectId}";

        // A missing token and another record's valid token are both answered with 401, on the
        // score and the name routes alike. An unknown id gives 404 even with a valid token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Put, path, new { Score = 9000 })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Put, path, new { Score = 9000 }, other.Token)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Put, path + "/name", new { Name = "thief" }, other.Token)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Put, "api/v1/highscores/AAAAAAAAAAAAAAAAAAAA", new { Score = 1 }, mine.Token)).Status);
        // None of the refused 9000s was stored, or one record would now be above 5000.
        Assert.Equal(0, await server.CountAsync(5000, 1));

        // Abuser 0 leaves the server's mark alone and the answer reports it.
        var (status, record) = await server.SendAsync(HttpMethod.Put, path, new { Score = 4000, Abuser = 0 }, mine.Token);
        // A lower score is no error: the answer is 200 with the record as it stands, so a client
        // must read the kept 5000 from it.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(5000, record.GetProperty("Score").GetDouble());
        Assert.Equal(2, record.GetProperty("Abuser").GetInt32());
        Assert.Equal("mine", record.GetProperty("Name").GetString());

        (_, record) = await server.SendAsync(HttpMethod.Put, path, new { Score = 6000.5, Abuser = 3 }, mine.Token);
        Assert.Equal(6000.5, record.GetProperty("Score").GetDouble());
        Assert.Equal(3, record.GetProperty("Abuser").GetInt32());
        // Raising the mark from 2 to 3 moves the record: it must leave the counts of mark 2 and
        // appear in those of mark 3.
        Assert.Equal(0, await server.CountAsync(0, 2));
        Assert.Equal(1, await server.CountAsync(0, 3));

        (status, record) = await server.SendAsync(HttpMethod.Put, path + "/name", new { Name = "renamed" }, mine.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("renamed", record.GetProperty("Name").GetString());
        // Renaming touches the name alone; the score from the update before it must come through
        // unchanged.
        Assert.Equal(6000.5, record.GetProperty("Score").GetDouble());
    }

    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task Names_are_stored_and_shown_verbatim(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        // Quotes, SQL, markup, fullwidth letters and a double space must come back unchanged,
        // neither escaped nor trimmed nor normalised.
        string[] names = ["x' OR 1=1 --", "';DROP TABLE inquiry--", "釣り人", "渔夫", "漁夫ＡＢＣ", "PLAYER_042713", "<b>bold</b>", "a  b"];
        for (int i = 0; i < names.Length; i++)
        {
            var created = await server.CreateAsync(names[i], 100 + i);
            Assert.Equal(names[i], created.Answer.GetProperty("Name").GetString());
        }
        var page = await server.PageAsync(0, 20, 0);
        // Scores rise with the index (100 + i), so the last name ranks first and the page shows
        // the list reversed.
        Assert.Equal(names.Reverse(), page.Select(r => r.Name));
        Assert.Equal(names.Length, await server.CountAsync(0, 0));
    }

    /// <summary>
    /// The cases are blank names, control characters, a direction override, a zero-width space, a
    /// combining accent, an emoji, Cyrillic, a private-use character and a name of 25 letters.
    /// Escapes keep the invisible ones readable here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\u3000 ")]
    [InlineData("a\u0000b")]
    [InlineData("a\nb")]
    [InlineData("tab\there")]
    [InlineData("\u202Eevil")]
    [InlineData("zero\u200Bwidth")]
    [InlineData("e\u0301")]
    [InlineData("smile\U0001F600")]
    [InlineData("Иван")]
    [InlineData("\uE000private")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY")]
    public async Task Names_that_the_game_cannot_show_plainly_are_refused(string name)
    {
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite);
        var (status, body) = await server.SendAsync(HttpMethod.Post, "api/v1/highscores", new { Name = name, Score = 100, Abuser = 0 });
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The answer must also carry a reason, not just the status.
        Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        // Renaming must apply the same rule as creating, or a refused name could enter by that
        // route. The final page shows both that the rename changed nothing and that the refused
        // create left no record.
        var mine = await server.CreateAsync("fine", 100);
        (status, _) = await server.SendAsync(HttpMethod.Put, $"api/v1/highscores/{mine.ObjectId}/name", new { Name = name }, mine.Token);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(["fine"], (await server.PageAsync(0, 5, 0)).Select(r => r.Name));
    }

    [Fact]
    public async Task The_server_caps_the_page_size()
    {
        // Twelve records and a cap of 7: asking for 1000 gives 7, and giving no limit still gives
        // 5. From place 10 only 2 are left, and from 12 on nothing.
        await using var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => o.MaxPageSize = 7);
        for (int i = 0; i < 12; i++) await server.CreateAsync($"p{i}", 10 + i);
        Assert.Equal(7, (await server.PageAsync(0, 1000, 0)).Count);
        Assert.Equal(5, (await server.PageAsync(0, null, 0)).Count);
        Assert.Equal(2, (await server.PageAsync(10, 1000, 0)).Count);
        Assert.Empty(await server.PageAsync(12, 5, 0));
        // With the largest int as skip, skip plus limit no longer fits an int; the answer must
        // still be an empty page, not an error.
        Assert.Empty(await server.PageAsync(int.MaxValue, 5, 0));
    }

    [Fact]
    public async Task The_settings_carry_the_desktop_version()
    {
        await using (var server = await LiveServer.StartAsync(LiveServer.Sqlite, o => o.DesktopVersion = "1.2.3"))
        {
            var (status, body) = await server.SendAsync(HttpMethod.Get, "api/v1/settings");
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("1.2.3", body.GetProperty("desktopVersion").GetString());
        }
        // With no version configured the field must still be in the answer, since GetProperty
        // throws on a missing one.
        await using (var server = await LiveServer.StartAsync(LiveServer.Sqlite))
            Assert.Equal("", (await server.SendAsync(HttpMethod.Get, "api/v1/settings")).Body.GetProperty("desktopVersion").GetString());
    }
}
