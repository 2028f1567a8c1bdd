using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Online;

/// <summary>Which server the game talks to, the released version and its dialog, and the inquiries, against the real server on loopback.</summary>
[Collection(OnlineCollection.Name)]
public class OnlineServicesTests
{
    private static void Settle(MainSceneRun run) =>
        TimeValidatorTests.StepWhileWorkersAnswer(run.Host, () => BackendRequestManager.Current!.PendingRequests == 0,
            outstanding: () => BackendRequestManager.Current!.PendingRequests > 0, maxFrames: 2000);

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://ranking.example.org/zefrin", "https://ranking.example.org/zefrin/")]
    [InlineData(" http://[::1]:8080/ ", "http://[::1]:8080/")]
    [InlineData("", null)]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("127.0.0.1:5080", null)]
    [InlineData("http://user:secret@127.0.0.1/", null)]
    [InlineData("http://127.0.0.1/?x=1", null)]
    [InlineData("javascript:alert(1)", null)]
    public void The_server_address_must_be_a_plain_http_or_https_address(string text, string? expected)
    {
        var uri = BackendAddress.Parse(text, out string? problem);
        Assert.Equal(expected, uri?.AbsoluteUri);
        Assert.Equal(expected == null && text.Trim().Length > 0, problem != null);
    }

    [Fact]
    public void The_shipped_settings_name_no_server_and_no_time_server()
    {
        var shipped = DataSettings.Read(Path.Combine(RepoRoot(), "content"), null);
        Assert.Equal("", shipped.Backend);
        Assert.Empty(shipped.TimeServers);
        Assert.Equal(5f, shipped.BoundaryMinutes);
    }

    [Fact]
    public void The_data_folders_settings_override_the_server_member_by_member()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 },
            settings: $$"""{ "backend": "{{server.BaseAddress.AbsoluteUri}}", "timeServers": [], "boundaryMinutes": 2.5 }""");
        Assert.Equal(server.BaseAddress, BackendRequestManager.Current!.BaseAddress);
        Assert.Equal(2.5f, run.Runtime.Settings.BoundaryMinutes);
        Assert.Equal(16, run.Runtime.Settings.CipherKey!.Length); // the shipped key is kept
        Assert.True(RankingManager.IsAvailable);
    }

    [Fact]
    public void A_bad_server_setting_is_refused_with_a_log_line_and_nothing_is_sent()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, settings: """{ "backend": "ftp://127.0.0.1/" }""");
        Assert.False(BackendRequestManager.Current!.IsConfigured);
        Assert.True(run.Host.Log.Contains("The ranking server setting is ignored"));
        Assert.Null(run.Runtime.Inquiries);
    }

    [Theory]
    [InlineData("https://example.org/download", true)]
    [InlineData("http://example.org/download", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_download_link_opens_only_as_an_https_address(string url, bool opens) =>
        Assert.Equal(opens, VersionUpDialogManager.IsDownloadLink(url));

    [Fact]
    public void A_newer_version_from_the_configured_server_raises_the_dialog_that_cannot_be_closed()
    {
        using var server = new RankingServer(RankingServer.Sqlite, desktopVersion: "99.0.0");
        string folder = MainSceneRun.NewFolder();
        try
        {
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, backend: server.BaseAddress.AbsoluteUri))
            {
                run.UntilWaiting();
                Settle(run);
                Assert.Equal("99.0.0", RemoteConfigManager.GetRemoteVersionCode());
                Assert.Equal(server.BaseAddress, RemoteConfigManager.Current!.Source);
                Assert.Equal("99.0.0", VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, ReleasedVersion.ReleasedVersionTag, ""));
            }

            // the next start: the announced version is newer than this one, so the dialog comes and stays
            using var next = new MainSceneRun(folder: folder, backend: server.BaseAddress.AbsoluteUri, links: TestLinks.Configured);
            next.Until(() => next.Host.FindFirst<VersionUpDialogManager>() != null, "the version-up dialog", 5);
            var dialog = next.Host.FindFirst<VersionUpDialogManager>()!;
            next.Host.StepSeconds(1);
            next.Host.Back();
            next.Host.Step(30);
            dialog.OnHide();
            next.Host.Step(30);
            Assert.False(dialog.IsDestroyed);
            Assert.True(dialog.GameObject.ActiveInHierarchy);

            var buttons = new List<Zefrin.Engine.UI.Button>();
            dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
            next.TapOn(buttons.Single(b => b.GameObject.Name == "Download"));
            next.Host.Step(2);
            Assert.Equal(VersionUpDialogManager.VersionUpURL, dialog.OpenedUrl);
            Assert.Contains(VersionUpDialogManager.VersionUpURL, next.Host.PlatformRecorder!.OpenedUrls);
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_version_another_server_announced_raises_nothing()
    {
        using var announcing = new RankingServer(RankingServer.Sqlite, desktopVersion: "99.0.0");
        using var other = new RankingServer(RankingServer.Sqlite);
        string folder = MainSceneRun.NewFolder();
        try
        {
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, backend: announcing.BaseAddress.AbsoluteUri))
            {
                run.UntilWaiting();
                Settle(run);
            }
            foreach (var backend in new[] { other.BaseAddress.AbsoluteUri, null })
            {
                using var next = new MainSceneRun(folder: folder, backend: backend);
                next.UntilWaiting();
                if (backend != null) Settle(next);
                next.Host.StepSeconds(1);
                Assert.Null(next.Host.FindFirst<VersionUpDialogManager>());
                Assert.Equal(GameState.Waiting, next.State);
            }
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_settings_inquiry_and_the_save_failed_inquiry_reach_the_server_under_their_pass()
    {
        using var server = new RankingServer(RankingServer.Sqlite);
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, backend: server.BaseAddress.AbsoluteUri, links: TestLinks.Configured);
        run.UntilWaiting();

        SettingsDialogManager.ShowDialog(ActionExtensions.EmptyAction);
        run.Until(() => run.Host.FindFirst<SettingsDialogManager>() != null, "the settings dialog", 2);
        var settings = run.Host.FindFirst<SettingsDialogManager>()!;
        run.Host.StepSeconds(0.5);
        settings.OnOpenMailer();
        Settle(run);
        var inquiry = settings.LastInquiry!;
        var filed = server.Inquiry(inquiry.Pass);
        Assert.NotNull(filed);
        Assert.Equal(inquiry.Data, filed!.Value.GetProperty("playData").GetString());
        Assert.True(run.Host.Log.Contains($"Inquiry {inquiry.Pass} was received by the ranking server."));

        LocalCacheManager.Save(SaveFailedDialogManager.ExceptionMainTag, new IOException("the disk is full"));
        LocalCacheManager.Save(SaveFailedDialogManager.ExceptionBackupTag, new UnauthorizedAccessException("the backup is read-only"));
        var failed = run.Runtime.SaveFailed.OnOpenMailer();
        Settle(run);
        Assert.EndsWith(" SFD", failed.Pass);
        var saveFailed = server.Inquiry(failed.Pass)!.Value;
        Assert.Contains("the disk is full", saveFailed.GetProperty("exceptionMain").GetString());
        Assert.Contains("the backup is read-only", saveFailed.GetProperty("exceptionBackup").GetString());
        Assert.Equal(failed.Data, saveFailed.GetProperty("playData").GetString());
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found");
    }
}
