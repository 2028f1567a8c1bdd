/*
 * Runs the game headless with the services of `MarkedWords` handed in, then compares the texts on
 * screen with marked texts rebuilt from the same word ids. Each test owns a `MainSceneRun`, drives
 * it with taps, the back key and waits in game time until a dialog, panel or notice exists, and
 * then reads its text components. Ids come from the constants of the classes under test, and
 * numbers or times go in as the value of a marked text. Mails are read back from the host's
 * `PlatformRecorder`, reminders from `RecordingReminders`.
 */
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.Services;
using Zefrin.Game.Tests.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// The words handed to the game's entry are the ones the shipped dialogs, panels, banners and reminders show: every
/// text below is built by a shared widget or formatter, and none of them may find its words anywhere else.
/// </summary>
public sealed class HandedInWordsTests
{
    private static string Marked(int id) => MarkedWords.Of(id);

    private static string Marked(int id, string value) => MarkedWords.Of(id, value);

    private static GameServicesOptions Fakes => MarkedWords.Services;

    /// <summary>
    /// Inactive objects are included, so a text found here is present under the root but not
    /// necessarily visible to the player.
    /// </summary>
    private static List<string> Texts(Component root)
    {
        var texts = new List<Text>();
        root.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Select(t => t.Value).ToList();
    }

    /// <summary>
    /// Each expected text must equal a component's whole value. Order, repeats and further texts
    /// under the root are not checked, and a failure lists everything that was found.
    /// </summary>
    private static void Shows(Component root, params string[] expected)
    {
        var shown = Texts(root);
        foreach (var text in expected) Assert.True(shown.Contains(text), $"'{text}' is not among {string.Join(" | ", shown)}");
    }

    [Fact]
    public void A_throw_shows_them_on_the_mission_banner_the_result_dialog_and_the_reward_clip()
    {
        // 111 is the best distance of 300 m in the shipped table: the throw flies past it.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, services: Fakes, prepare: d =>
        {
            // With the dictionary replaced, mission 111 is certain to be among the current ones
            // and starts from 0, so this throw itself has to complete it.
            d.missionDictionary.Clear();
            foreach (var id in new[] { 110, 111, 101, 102, 104 }) d.missionDictionary.Add(id, 0);
        });
        run.UntilWaiting();
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        // Reaching the result also ends the wait, so a flight too short for the mission fails at
        // the next assertion with its distance instead of as a bare timeout.
        run.Until(() => run.Host.FindFirst<MissionNotificationNode>() != null || run.State == GameState.Result, "the banner", 90);
        var banner = run.Host.FindFirst<MissionNotificationNode>();
        Assert.True(banner != null, $"no banner; the fish flew {run.Host.FindFirst<WorldManager>()!.FlyingDistance} m");
        // Mission names have consecutive word ids: the category's enum value is added to the id of
        // the first one.
        int bannerWord = MissionCategoryExtension.MissionNotificationNameTextDefaultId + (int)MissionCategory.FlyDistance;
        Assert.Equal(Marked(bannerWord, "300"), banner.nameText!.Value);

        run.UntilState(GameState.Result, 90);
        var dialog = run.OpenResultDialog();
        Shows(dialog,
            Marked(PlayWords.ResultTitleId),   // the ribbon's title
            Marked(PlayWords.ResultTakeId),    // the plain take
            Marked(PlayWords.ResultVideoId),   // the video button's caption
            Marked(PlayWords.WatchAgainId));   // watch the throw again
        // The distance flown is not fixed here, so only the wording is compared. An empty value
        // leaves the text before the number, which works as a prefix only while the number comes
        // last.
        Assert.StartsWith(Marked(ResultDialogManager.FlyDistanceTextFormatId, ""), dialog.flyDistanceText!.Value);

        run.TapOn(dialog.showAdButton!);
        run.Until(() => run.Host.FindFirst<RewardClipPlayer>() != null, "the clip", 1);
        var clip = run.Host.FindFirst<RewardClipPlayer>()!;
        run.Host.Step(2);
        // The expected number is read from the clip after the two steps, so it belongs to the same
        // frame as the label and no particular countdown value is assumed.
        Assert.Equal(Marked(RewardClipPlayer.CountdownTextId, clip.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)), clip.countdownText!.Value);
        Assert.Equal(run.Services.Font, clip.countdownText.Font);
    }

    [Fact]
    public void The_mission_dialog_and_the_settings_with_their_records_panel_and_inquiry_mail_show_them()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, services: Fakes, links: TestLinks.Configured, prepare: d =>
        {
            d.missionDictionary.Clear();
            // Mission 112 starts with a progress of 12, above the 10 that its name shows below;
            // 101 has 1 and the others have none.
            foreach (var (id, value) in new[] { (112, 12), (101, 1), (102, 0), (103, 0), (104, 0) }) d.missionDictionary.Add(id, value);
        });
        run.UntilWaiting();
        run.TapOn(run.Manager.missionButton!);
        run.Until(() => run.Host.FindFirst<MissionDialogManager>() != null, "the mission dialog", 3);
        run.Host.StepSeconds(0.5);
        var missions = run.Host.FindFirst<MissionDialogManager>()!;
        Shows(missions, Marked(MissionDialogScene.TitleId), Marked(MissionDialogScene.ClaimId), Marked(MissionDialogScene.SetBonusId));
        var hitAll = missions.Nodes.Single(n => n.Data!.id == 112);
        Assert.Equal(Marked(MissionCategoryExtension.MissionNameTextDefaultId + (int)MissionCategory.HitAll, "10"), hitAll.nameText!.Value);
        Assert.Equal(Marked(NumberText.PointsWordId, NumberText.Count(GameLogic.MissionBonus(hitAll.Data!.level))), hitAll.bonusText!.Value);
        Assert.StartsWith(Marked(NumberText.PointsWordId, ""), missions.allCompletedBonusText!.Value);

        run.Host.Back();
        // Both conditions matter: the dialog must be gone and the game back in waiting before the
        // settings button is tapped.
        run.Until(() => run.Host.FindFirst<MissionDialogManager>() == null && run.State == Game.Play.GameState.Waiting, "the mission dialog to close", 3);
        run.TapOn(run.Manager.settingsButton!);
        run.Until(() => run.Host.FindFirst<SettingsDialogManager>() != null, "the settings dialog", 3);
        run.Host.StepSeconds(1);
        var settings = run.Host.FindFirst<SettingsDialogManager>()!;
        Shows(settings, LanguageManager.LanguageStringIdArray.Select(Marked).ToArray());
        var buttons = new List<Button>();
        settings.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        // Buttons are picked by object name, since their captions are marked words in this run.
        // The list is collected once and serves again for the contact button.
        run.TapOn(buttons.Single(b => b.GameObject.Name == "Records"));
        var panel = settings.recordsPanel!;
        Assert.True(panel.IsShown);
        Shows(panel, Marked(RecordsPanel.TitleId), Marked(RecordsPanel.EmptyId), Marked(RecordsPanel.ThrowsId));
        Assert.Equal(Marked(RecordsPanel.ChartCaptionId, "0"), panel.chartCaption!.Value);
        Assert.Equal(Marked(RecordsPanel.DistanceFormatId, "0.0"), panel.totalDistanceValue!.Value);
        // Looks only for the start of the hour word, so the time played that stands with it is not
        // pinned down.
        Assert.Contains(MarkedWords.Start(RecordsPanel.HourUnitId), panel.timePlayedValue!.Value, StringComparison.Ordinal);

        // This back key closes only the records panel; the settings dialog stays open beneath it,
        // and its contact button is tapped next.
        run.Host.Back();
        run.Host.Step();
        Assert.False(panel.IsShown);
        run.TapOn(buttons.Single(b => b.GameObject.Name == "Contact"));
        run.Host.Step(2);
        string mail = run.Host.PlatformRecorder!.OpenedUrls.Single(u => u.StartsWith("mailto:", StringComparison.Ordinal));
        // The subject is escaped as in the link, and the closing "&" proves that it ends there,
        // with another field after it.
        Assert.Contains("subject=" + Uri.EscapeDataString(Marked(Const.MailSubjectId)) + "&", mail, StringComparison.Ordinal);
    }

    [Fact]
    public void The_title_s_tap_line_is_in_them()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, services: Fakes, startScene: GameScenes.Title);
        run.Until(() => run.Host.FindFirst<WorldText>() != null, "the title", 5);
        // The title's line is a `WorldText` in the scene, not a UI `Text`, so `Shows` would not
        // find it.
        Assert.Contains(Marked(FrameworkScenes.TitleTapId), run.Host.FindAll<WorldText>().Select(l => l.Text));
    }

    [Fact]
    public void The_notice_of_unreadable_progress_and_its_mail_use_them()
    {
        // With null levels and no preparation, `MainSceneRun` neither applies levels nor saves the
        // record before the entry starts on the unreadable store.
        using var run = new MainSceneRun(levels: null, services: Fakes, preferences: new MemoryPreferences { Unreadable = true },
            links: TestLinks.Configured);
        run.Until(() => run.Host.FindFirst<SaveFailedDialogScreen>() != null, "the notice", 5);
        run.Host.StepSeconds(0.5);
        var notice = run.Host.FindFirst<SaveFailedDialogScreen>()!;
        Shows(notice, Marked(SaveFailedDialogScreen.UnreadableMessageId), Marked(FrameworkScenes.LineCloseId));

        // Calls the handler directly instead of tapping a button, so this covers the mail it
        // writes, not the button's wiring.
        notice.OnOpenMailer();
        string mail = run.Host.PlatformRecorder!.OpenedUrls.Single(u => u.StartsWith("mailto:", StringComparison.Ordinal));
        Assert.Contains("subject=" + Uri.EscapeDataString(Marked(Const.MailSubjectId)) + "&", mail, StringComparison.Ordinal);
    }

    [Fact]
    public void The_comeback_dialog_writes_its_lines_and_the_time_away_in_them()
    {
        // 3 h 25 min 30 s away: the time shows hours and minutes in the handed-in unit words, the seconds left out
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 3 }, services: Fakes, prepare: d => d.comebackBonusTimeDiff = 12330f,
            rewardVideos: new Services.ScriptedRewardVideos { Available = false });
        run.Until(() => run.Host.FindFirst<ComebackBonusConfirmDialogManager>() != null, "the comeback bonus dialog", 5);
        run.Host.StepSeconds(0.5);
        var dialog = run.Host.FindFirst<ComebackBonusConfirmDialogManager>()!;
        // The words nest: each unit is marked on its own, and the finished time then becomes the
        // value of the marked line around it.
        string away = "3" + Marked(LanguageManager.HoursSuffixStringId) + "25" + Marked(LanguageManager.MinutesSuffixStringId);
        Assert.Equal(Marked(ComebackBonusConfirmDialogManager.TimeDiffTextFormatId, away), dialog.timeDiffText!.Value);
        Shows(dialog,
            Marked(ComebackBonusConfirmDialogManager.TitleTextId),
            Marked(ComebackBonusConfirmDialogManager.MessageTextId),
            Marked(ComebackBonusConfirmDialogManager.CollectTextId));
    }

    /// <summary>
    /// Keeps one entry per `Schedule` call. Withdrawing leaves the entries alone, so the test can
    /// count every batch handed over.
    /// </summary>
    private sealed class RecordingReminders : IReminderScheduler
    {
        public List<IReadOnlyList<ScheduledReminder>> Scheduled { get; } = new();
        public void Schedule(IReadOnlyList<ScheduledReminder> reminders) => Scheduled.Add(reminders);
        public void Withdraw() { }
    }

    [Fact]
    public void The_reminders_and_the_notice_of_a_link_that_did_not_open_use_them()
    {
        var reminders = new RecordingReminders();
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, services: Fakes, reminders: reminders, links: TestLinks.Configured,
            prepare: d => { d.dailyBonusCount = 0; d.comebackBonusTimeDiff = 0f; });
        run.UntilWaiting();
        LocalNotificationManager.RegisterNotification();
        run.Host.SetPaused(true);
        // Registering and then pausing must add up to exactly one batch; a second `Schedule` call
        // would fail here.
        var scheduled = Assert.Single(reminders.Scheduled);
        Assert.NotEmpty(scheduled);
        Assert.All(scheduled, r => Assert.Equal(Marked(LocalNotificationManager.NotificationTitleStringId), r.Title));
        // Compares only how the reminder's text begins, so whatever value follows the wording is
        // left open.
        Assert.Contains(scheduled, r => r.Text.StartsWith(MarkedWords.Start(LocalNotificationManager.NotificationRecall1StringId), StringComparison.Ordinal));
        Assert.Contains(scheduled, r => r.Text.StartsWith(MarkedWords.Start(LocalNotificationManager.NotificationComebackBonusMaxStringId), StringComparison.Ordinal));
        run.Host.SetPaused(false);

        // Must be set before the link is opened: the failed answer is what brings up the notice.
        run.Host.PlatformRecorder!.OpenerSucceeds = _ => false;
        const string link = "https://example.invalid/page";
        LinkOpener.Open(run.Host, link);
        run.Host.Step(2);   // the opener's answer comes back through the main-thread queue
        var linkNotice = run.Host.FindFirst<LinkNotice>()!;
        Assert.True(linkNotice.IsShown);
        // The expected link goes through the same `Shorten`, so this checks the wording and that
        // the shortened link is used, not how it is shortened.
        Assert.Equal(Marked(LinkOpener.LinkFailedId, LinkNotice.Shorten(link)), linkNotice.Message);
    }
}
