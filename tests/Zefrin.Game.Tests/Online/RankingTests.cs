using System.Globalization;
using System.Text.RegularExpressions;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Online;

/// <summary>
/// The ranking end to end: the shipped main scene and ranking window, the game's ranking manager and its door to the
/// server, and the real ranking server on loopback (SQLite, and PostgreSQL when a test server is configured).
/// </summary>
[Collection(OnlineCollection.Name)]
public class RankingTests
{
    public static TheoryData<string> Stores() => RankingServer.Stores();

    /// <summary>The main scene pointed at <paramref name="server"/> (as --backend would), with the progress record prepared.</summary>
    private static MainSceneRun Online(RankingServer? server, Action<GameData>? prepare = null, int[]? levels = null) =>
        new(levels: levels ?? new[] { 2, 1, 1, 1 }, prepare: prepare, backend: server?.BaseAddress.AbsoluteUri);

    private static BackendRequestManager Backend => BackendRequestManager.Current!;

    /// <summary>Frames until every request to the server has been answered and handed back.</summary>
    private static void Settle(MainSceneRun run) =>
        TimeValidatorTests.StepWhileWorkersAnswer(run.Host, () => Backend.PendingRequests == 0, outstanding: () => Backend.PendingRequests > 0, maxFrames: 2000);

    private static string Word(int id, object arg) => TextFormat.SafeFormat(LanguageManager.Instance!.GetWordUI(id), arg);

    /// <summary>Sends the score, opens the shipped window while that upload is still in flight, and waits for its rows.</summary>
    private static RankingDialogManager UploadAndOpen(MainSceneRun run)
    {
        RankingManager.Current!.SendScore(run.Data, ActionExtensions.EmptyAction);
        RankingDialogManager.ShowDialog();
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() != null, "the ranking window", 1);
        var window = run.Host.FindFirst<RankingDialogManager>()!;
        Assert.True(window.waitingObject!.ActiveSelf); // the lifebuoy turns until the upload is answered and the rows came
        Settle(run);
        run.Host.Step();
        Assert.True(window.IsFilled, "the rows arrived");
        Assert.False(window.waitingObject.ActiveSelf);
        return window;
    }

    public static TheoryData<string, double[], int, int[], int> Neighbourhoods()
    {
        var data = new TheoryData<string, double[], int, int[], int>();
        var twenty = Enumerable.Range(1, 20).Select(i => i * 1000.0).ToArray();
        var stores = new List<string> { RankingServer.Sqlite };
        if (RankingServer.PostgresConfigured) stores.Add(RankingServer.Postgres);
        foreach (var store in stores)
        {
            data.Add(store, twenty, 10500, new[] { 9, 10, 11, 12, 13 }, 11);
            data.Add(store, new[] { 1000.0, 2000, 3000, 4000, 5000 }, 30000, new[] { 1, 2, 3, 4, 5 }, 1); // nobody ahead
            data.Add(store, new[] { 1000.0, 2000, 3000, 4000, 5000, 6000 }, 5500, new[] { 1, 2, 3, 4, 5 }, 2); // one ahead
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Neighbourhoods))]
    public void The_window_shows_the_five_places_around_the_players_own(string store, double[] others, int player, int[] ranks, int own)
    {
        using var server = new RankingServer(store);
        for (int i = 0; i < others.Length; i++) server.Seed("Other" + i, others[i]);
        server.Seed("Marked", 1_000_000, abuser: 2); // a marked record is never counted for an unmarked player
        server.Seed("NoScore", null);
        using var run = Online(server, d =>
        {
            d.maxFlyingDistance = player;
            d.rankingName = "Me";
        });
        run.UntilWaiting();
        var window = UploadAndOpen(run);

        Assert.Equal(ranks, window.Nodes.Select(n => n.Data!.Rank));
        var mine = Assert.Single(window.Nodes, n => n.Data!.IsMy);
        Assert.Equal(own, mine.Data!.Rank);
        Assert.Equal("Me", mine.nameText!.Value);
        Assert.True(mine.myObject!.ActiveSelf);
        Assert.All(window.Nodes.Where(n => !n.Data!.IsMy), n => Assert.False(n.myObject!.ActiveSelf));
        Assert.Equal(Word(RankingNode.RankFormatId, own), mine.rankText!.Value);
        Assert.Equal(player.ToString("#,0.0", CultureInfo.InvariantCulture) + " m", mine.distanceText!.Value);
        // scores in descending order, the medals only on the first three places
        var scores = window.Nodes.Select(n => n.Data!.Distance).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.All(window.Nodes, n => Assert.Equal(n.Data!.Rank <= 3, n.medal!.GameObject.ActiveSelf));
        Assert.Equal(0, run.Data.abuser);
    }

    /// <summary>The window's ribbon, hints and rows take their words from the services handed to the game, not from a lookup of their own.</summary>
    [Fact]
    public void The_window_and_its_rows_show_the_words_handed_to_the_game()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        server.Seed("Ahead", 2000);
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d =>
        {
            d.maxFlyingDistance = 1234.5f;
            d.rankingName = "Me";
        }, backend: server.BaseAddress.AbsoluteUri, services: MarkedWords.Services);
        run.UntilWaiting();
        var window = UploadAndOpen(run);

        var texts = new List<Engine.UI.Text>();
        window.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        var shown = texts.Select(t => t.Value).ToList();
        foreach (int id in new[] { RankingDialogManager.TitleTextId, RankingDialogManager.WaitingTextId, RankingDialogManager.FailedTextId, Zefrin.Game.Scenes.RankingDialogScene.TapHintTextId })
            Assert.Contains(MarkedWords.Of(id), shown);
        var mine = Assert.Single(window.Nodes, n => n.Data!.IsMy);
        Assert.Equal(MarkedWords.Of(RankingNode.RankFormatId, "2"), mine.rankText!.Value);
        Assert.Equal(MarkedWords.Of(RankingNode.DistanceFormatId, "1,234.5"), mine.distanceText!.Value);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_first_upload_draws_a_name_with_the_place_the_player_takes(string store)
    {
        using var server = new RankingServer(store);
        for (int i = 0; i < 12; i++) server.Seed("Qualifying" + i, 500 + i);
        server.Seed("Marked", 900, abuser: 2);
        server.Seed("NoScore", null);
        using var run = Online(server, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        Assert.Equal("", run.Data.rankingName);
        bool answered = false;
        RankingManager.Current!.SendScore(run.Data, () => answered = true);
        Assert.True(RankingManager.Current.IsUploading);
        Settle(run);
        Assert.True(answered);

        Assert.Matches(new Regex(@"^PLAYER_\d{4}13$"), run.Data.rankingName);
        Assert.NotEqual("", run.Data.rankingObjectId);
        var record = Assert.Single(server.All(), r => r.Id == run.Data.rankingObjectId);
        Assert.Equal((20_000d, run.Data.rankingName, 0), (record.Score, record.Name, record.Abuser));

        // the write token sits in its own file, readable by the player only, and never in the progress record
        string tokenFile = Path.Combine(run.Folder, RankingWriteToken.FileName);
        Assert.True(File.Exists(tokenFile));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        string? token = new RankingWriteToken(run.Folder).Load(run.Data.rankingObjectId);
        Assert.False(string.IsNullOrEmpty(token));
        GameDataManager.SaveGameData();
        string stored = run.Runtime.Cipher.Decrypt(GameDataManager.GetGameDataString());
        Assert.DoesNotContain(token!, stored);
        Assert.Contains(run.Data.rankingObjectId, stored);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_server_keeps_scores_marks_and_names_as_the_client_rules_say(string store)
    {
        using var server = new RankingServer(store);
        using var run = Online(server);
        run.UntilWaiting();

        // a score of 0 is not stored: the record exists but never counts or shows
        string zeroId = "";
        Backend.BackendSendRankingScore(0f, "", "Zero", 0, (id, _) => zeroId = id);
        Settle(run);
        Assert.NotEqual("", zeroId);
        Assert.Equal(0, server.CountAll());
        Assert.DoesNotContain(server.All(), r => r.Id == zeroId);

        // a new record keeps the mark it was sent with and answers it
        (string Id, int Abuser) created = ("", -1);
        Backend.BackendSendRankingScore(3000f, "", "Marked", 2, (id, abuser) => created = (id, abuser));
        Settle(run);
        Assert.Equal(2, created.Abuser);

        // an update with mark 0 leaves the server's mark alone and reports it back; the score only rises
        (string Id, int Abuser)? updated = null;
        Backend.BackendSendRankingScore(4000f, created.Id, "ignored", 0, (id, abuser) => updated = (id, abuser));
        Settle(run);
        Assert.Equal((created.Id, 2), updated);
        Backend.BackendSendRankingScore(1000f, created.Id, "ignored", 0, (_, _) => { });
        Settle(run);
        var record = Assert.Single(server.All(), r => r.Id == created.Id);
        Assert.Equal((4000d, "Marked", 2), (record.Score, record.Name, record.Abuser));

        // through the ranking manager: the record's mark is taken over from the server's answer
        run.Data.rankingObjectId = created.Id;
        run.Data.maxFlyingDistance = 5000;
        RankingManager.Current!.SendScore(run.Data, ActionExtensions.EmptyAction);
        Settle(run);
        Assert.Equal(2, run.Data.abuser);

        // counts: mark 1 counts every scored record, mark 0 only the unmarked
        int all = -1, unmarked = -1;
        Backend.BackendGetRankingCount(1, c => all = c);
        Backend.BackendGetRankingCount(0, c => unmarked = c);
        Settle(run);
        Assert.Equal((1, 0), (all, unmarked));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_update_without_the_write_token_is_refused_and_changes_nothing(string store)
    {
        using var server = new RankingServer(store);
        using var run = Online(server, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        RankingManager.Current!.SendScore(run.Data, ActionExtensions.EmptyAction);
        Settle(run);
        string id = run.Data.rankingObjectId;
        Assert.NotEqual("", id);

        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, server.Send(HttpMethod.Put, "api/v1/highscores/" + id, """{"Score": 90000}""", null));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, server.Send(HttpMethod.Put, "api/v1/highscores/" + id, """{"Score": 90000}""", "not-the-token"));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, server.Send(HttpMethod.Put, "api/v1/highscores/" + id + "/name", """{"Name": "Thief"}""", null));

        // the game without its token file: the update fails, its callback never runs, nothing changes anywhere
        File.Delete(Path.Combine(run.Folder, RankingWriteToken.FileName));
        bool called = false, failed = false;
        Backend.BackendSendRankingScore(80_000f, id, "", 0, (_, _) => called = true, failed: () => failed = true);
        run.Data.maxFlyingDistance = 70_000;
        RankingManager.Current.SendScore(run.Data, () => called = true);
        Settle(run);
        Assert.False(called);
        Assert.True(failed);
        Assert.False(RankingManager.Current.IsUploading);
        var record = Assert.Single(server.All(), r => r.Id == id);
        Assert.Equal(20_000d, record.Score);
        Assert.Equal(id, run.Data.rankingObjectId);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_name_that_looks_like_code_is_stored_and_shown_exactly(string store)
    {
        const string name = "x' OR 1=1 --";
        using var server = new RankingServer(store);
        server.Seed("Other", 100);
        using var run = Online(server, d =>
        {
            d.maxFlyingDistance = 20_000;
            d.rankingName = name;
        });
        run.UntilWaiting();
        var window = UploadAndOpen(run);

        Assert.Equal(2, server.All().Count);
        Assert.Contains(server.All(), r => r.Name == name && r.Score == 20_000);
        var mine = Assert.Single(window.Nodes, n => n.Data!.IsMy);
        Assert.Equal(name, mine.nameText!.Value);
        Assert.All(window.Nodes, n => Assert.False(n.nameText!.RichText));
        Assert.Equal("Other", window.Nodes.Single(n => !n.Data!.IsMy).nameText!.Value);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_throw_uploads_the_window_waits_for_it_and_a_second_window_asks_nothing(string store)
    {
        using var server = new RankingServer(store);
        for (int i = 1; i <= 8; i++) server.Seed("Other" + i, 19_000 + i * 100);
        // the ranking is open (best 20000) but no record exists yet: an earlier upload never arrived
        using var run = Online(server, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        run.ThrowToResult();
        Assert.True(run.Data.maxFlyingDistance == 20_000, "the throw did not beat the best");
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() != null, "the ranking window", 2);
        var window = run.Host.FindFirst<RankingDialogManager>()!;
        Settle(run);
        run.Host.Step();
        Assert.True(window.IsFilled);
        Assert.NotEqual("", run.Data.rankingObjectId);
        var mine = Assert.Single(window.Nodes, n => n.Data!.IsMy);
        Assert.Equal(1, mine.Data!.Rank); // its own new record is in the rows: the rows came after the upload
        int asked = Backend.RequestsSent;

        // a tap closes the window and goes on to the result; the window opened again without a new throw uses the cache
        run.TapScene();
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() == null && run.Dialog != null, "the result dialog after the window", 3);
        RankingDialogManager.ShowDialog();
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() is { IsFilled: true }, "the second window's rows", 1);
        Assert.Equal(asked, Backend.RequestsSent);
        Assert.Equal(window.Nodes.Select(n => n.Data!.Rank), run.Host.FindFirst<RankingDialogManager>()!.Nodes.Select(n => n.Data!.Rank));

        // back from the background the rows are fetched afresh
        run.Host.SetPaused(true);
        run.Host.Step();
        run.Host.SetPaused(false);
        run.Host.Step();
        Assert.True(RankingManager.Current!.NeedsUpdate);
    }

    /// <summary>A network whose answers wait until the test opens the gate.</summary>
    private sealed class GatedHandler : DelegatingHandler
    {
        public readonly SemaphoreSlim Open = new(0);

        public GatedHandler() : base(new SocketsHttpHandler()) { }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Open.WaitAsync(cancellationToken);
            return await base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>A network that refuses every request, as a machine without a connection does.</summary>
    private sealed class RefusingHandler : HttpMessageHandler
    {
        public int Refused;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Refused);
            throw new HttpRequestException("the network is unreachable");
        }
    }

    [Fact]
    public void A_failed_first_upload_is_tried_again_at_the_next_throw()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        using var run = Online(server, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        var down = new RefusingHandler();
        Backend.Configure(server.BaseAddress, run.Folder, down);
        run.ThrowToResult();
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() != null, "the ranking window", 2);
        var window = run.Host.FindFirst<RankingDialogManager>()!;
        Settle(run);
        run.Host.Step();
        Assert.True(down.Refused >= 2); // the count and the creation
        Assert.Equal("", run.Data.rankingObjectId);
        Assert.False(window.IsFilled);
        Assert.True(window.failedObject!.ActiveSelf); // says so instead of waiting for ever
        Assert.Empty(server.All());

        run.TapScene();
        run.Until(() => run.Dialog != null, "the result dialog", 3);
        var first = run.Manager;
        run.TapOn(MainSceneRun.TakeButton(run.Dialog!));
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the next throw", 10);

        Backend.Configure(server.BaseAddress, run.Folder); // the network is back
        run.ThrowToResult();
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() != null, "the ranking window", 2);
        Settle(run);
        run.Host.Step();
        Assert.NotEqual("", run.Data.rankingObjectId);
        Assert.True(run.Host.FindFirst<RankingDialogManager>()!.IsFilled);
        var record = Assert.Single(server.All());
        Assert.Equal((run.Data.rankingObjectId, 20_000d), (record.Id, record.Score));
    }

    [Fact]
    public void Failures_become_the_result_values_and_a_gone_receiver_hears_nothing()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        using var run = Online(server);
        run.UntilWaiting();
        var down = new RefusingHandler();
        Backend.Configure(server.BaseAddress, run.Folder, down);
        var heard = new List<string>();
        Backend.BackendSendRankingScore(100f, "", "New", 0, (id, abuser) => heard.Add($"created '{id}' {abuser}"));
        Backend.BackendSendRankingScore(100f, "some-id", "", 0, (_, _) => heard.Add("updated"), failed: () => heard.Add("update failed"));
        Backend.BackendGetRankingCount(0, c => heard.Add($"count {c}"));
        Backend.BackendGetRankingViaSkipCount(0, 0, _ => heard.Add("page"), failed: () => heard.Add("page failed"));
        Backend.BackendInquiryDataUpload("00000000-0000-0000-0000-000000000000 SD", "data", ok => heard.Add($"inquiry {ok}"));
        Backend.BackendGetDesktopVersion(_ => heard.Add("version"), failed: () => heard.Add("version failed"));
        // a receiver that goes (as the main scene's objects go with the reload after a throw) before the answer comes
        var receiver = new Zefrin.Game.Tests.Framework.Probe();
        var carrier = Zefrin.Game.Tests.Framework.FrameworkFixture.Spawn(run.Host, "Receiver", receiver);
        Backend.BackendGetRankingCount(0, _ => heard.Add("heard by a gone receiver"), receiver);
        run.Host.DestroyImmediate(carrier);
        Assert.True(receiver.IsDestroyed);
        Settle(run);
        Assert.Equal(new[] { "count 0", "created '' 0", "inquiry False", "page failed", "update failed", "version failed" }, heard.Order());
        Assert.Equal(6, down.Refused); // the update without a kept write token is not even sent
        Assert.Empty(server.All());
    }

    [Fact]
    public void A_second_upload_while_the_record_is_being_created_makes_no_second_record()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        using var run = Online(server, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        using var gate = new GatedHandler();
        Backend.Configure(server.BaseAddress, run.Folder, gate);
        int answered = 0;
        RankingManager.Current!.SendScore(run.Data, () => answered++);
        run.Data.maxFlyingDistance = 21_000;
        RankingManager.Current.SendScore(run.Data, () => answered++);
        gate.Open.Release(100);
        Settle(run);
        Assert.Equal(1, answered);
        var record = Assert.Single(server.All());
        Assert.Equal(run.Data.rankingObjectId, record.Id);

        // the next upload updates that record with the best distance
        RankingManager.Current.SendScore(run.Data, () => answered++);
        Settle(run);
        Assert.Equal(2, answered);
        Assert.Equal(21_000d, Assert.Single(server.All()).Score);
    }

    [Fact]
    public void A_window_closed_before_its_rows_came_adds_none_but_the_cache_is_filled()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        server.Seed("Other", 100);
        using var run = Online(server, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        using var gate = new GatedHandler();
        Backend.Configure(server.BaseAddress, run.Folder, gate);
        RankingDialogManager.ShowDialog();
        run.Until(() => run.Host.FindFirst<RankingDialogManager>() != null, "the ranking window", 1);
        var window = run.Host.FindFirst<RankingDialogManager>()!;
        window.Hide();
        run.Until(() => window.IsDestroyed, "the window to close", 2);
        gate.Open.Release(100); // the server's answers come only now
        Settle(run);
        run.Host.Step();
        Assert.Empty(window.Nodes);
        Assert.Single(RankingManager.Current!.CachedRows);
        Assert.False(RankingManager.Current.NeedsUpdate);
    }

    [Fact]
    public void Without_a_server_the_ranking_stays_closed_and_nothing_is_sent()
    {
        using var run = Online(null, d => d.maxFlyingDistance = 20_000);
        run.UntilWaiting();
        Assert.False(RankingManager.IsAvailable);
        Assert.False(Backend.IsConfigured);
        run.ThrowToResult();
        run.Host.StepSeconds(1);
        Assert.Null(run.Host.FindFirst<RankingDialogManager>());
        RankingDialogManager.ShowDialog();
        run.Host.Step(2);
        Assert.Null(run.Host.FindFirst<RankingDialogManager>());
        Assert.Equal(0, Backend.RequestsSent);
        Assert.Equal("", run.Data.rankingObjectId);
        Assert.Equal("", run.Data.rankingName);
        Assert.False(File.Exists(Path.Combine(run.Folder, RankingWriteToken.FileName)));
        run.OpenResultDialog(); // the tap still leads on to the result
    }
}
