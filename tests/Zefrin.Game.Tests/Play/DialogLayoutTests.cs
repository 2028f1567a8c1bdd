using System.Numerics;
using Zefrin.Engine.UI;
using Zefrin.Game.Online;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>What the player reads on the shipped dialogs stays on its buttons and panels and clear of its neighbours.</summary>
public class DialogLayoutTests
{
    /// <summary>
    /// The video offer's words (caption, amount, rate) lie on the button's face, neither on its dark lower edge nor on
    /// its upper outline, none covers another, and none has to shrink far below its size to fit.
    /// </summary>
    [Theory]
    [InlineData("result")]
    [InlineData("comeback")]
    public void The_video_offer_shows_its_caption_amount_and_rate_on_the_button_face_apart_and_readable(string dialog)
    {
        using var run = dialog == "result"
            ? new MainSceneRun(levels: new[] { 2, 1, 1, 1 })
            : new MainSceneRun(levels: new[] { 2, 1, 1, 3 }, prepare: d => d.comebackBonusTimeDiff = 3600f);
        Button video;
        if (dialog == "result")
        {
            run.UntilWaiting();
            run.ThrowToResult();
            video = run.OpenResultDialog().showAdButton!;
        }
        else
        {
            run.Until(() => run.Host.FindFirst<ComebackBonusConfirmDialogManager>() != null, "the comeback bonus dialog", 5);
            run.Host.StepSeconds(1);
            video = run.Host.FindFirst<ComebackBonusConfirmDialogManager>()!.yesButton!;
        }

        var button = ScreenRects.ScreenRect(video);
        float height = button.W - button.Y;
        // the picture's face: its outline and highlight above, its darker band below (of the 120 high picture)
        var face = new Vector4(button.X + height * 0.04f, button.Y + height * 20f / 120f, button.Z - height * 0.04f, button.W - height * 8f / 120f);
        var words = new List<Text>();
        video.GameObject.GetComponentsInChildren(words, includeInactive: false);
        Assert.Equal(new[] { "Amount", "Caption", "Rate" }, words.Select(w => w.GameObject.Name).Order());
        var rects = words.Select(w => (w.GameObject.Name, Rect: ScreenRects.ScreenRect(w))).ToList();
        foreach (var (name, r) in rects)
            Assert.True(r.X >= face.X - 0.5f && r.Y >= face.Y - 0.5f && r.Z <= face.Z + 0.5f && r.W <= face.W + 0.5f,
                $"{name} {r} leaves the button's face {face}");
        foreach (var w in words)
            Assert.True(w.ResolvedFontSize >= w.MaxSize * 0.75f, $"{w.GameObject.Name} \"{w.Value}\" is drawn at {w.ResolvedFontSize}, made for {w.MaxSize}");
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(ScreenRects.Overlap(ra, rb), $"{a} {ra} covers {b} {rb}");
    }

    /// <summary>The records panel's "Watch again" stands inside the panel, clear of its title ribbon, close button, chart and totals.</summary>
    [Fact]
    public void The_records_panel_keeps_watch_again_clear_of_its_title_close_button_chart_and_totals()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult();
        run.TapOn(MainSceneRun.TakeButton(run.OpenResultDialog()));
        run.UntilWaiting();
        run.Host.StepSeconds(0.5);
        run.TapOn(run.Manager.settingsButton!);
        run.Until(() => run.Host.FindFirst<Game.Online.SettingsDialogManager>() != null, "the settings dialog", 3);
        run.Host.StepSeconds(1);
        var settings = run.Host.FindFirst<Game.Online.SettingsDialogManager>()!;
        var buttons = new List<Button>();
        settings.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        run.TapOn(buttons.Single(b => b.GameObject.Name == "Records"));
        var panel = settings.recordsPanel!;
        run.Until(() => panel.IsShown, "the records panel", 3);
        run.Host.StepSeconds(1);

        Assert.True(panel.watchBestObject!.ActiveInHierarchy);
        var watch = ScreenRects.ScreenRect(panel.watchBestObject.GetComponent<Button>()!);
        var whole = ScreenRects.ScreenRect(panel);
        Assert.True(watch.X >= whole.X && watch.Y >= whole.Y && watch.Z <= whole.Z && watch.W <= whole.W, $"Watch again {watch} leaves the panel {whole}");
        foreach (var name in new[] { "Ribbon", "Close", "ChartBox", "Totals" })
        {
            var piece = panel.GameObject.Children.Single(c => c.Name == name).RectTransform;
            var r = ScreenRects.ScreenRect(piece);
            Assert.False(ScreenRects.Overlap(watch, r), $"Watch again {watch} covers {name} {r}");
        }
    }

    /// <summary>The replay's bar, while the throw plays back and once it is over: its title and buttons do not cover one another.</summary>
    [Fact]
    public void The_replay_bar_keeps_its_title_and_buttons_apart_while_playing_and_when_over()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult();
        var dialog = run.OpenResultDialog();
        run.TapOn(dialog.watchAgainButton!);
        run.Until(() => run.Host.FindFirst<ReplayControls>() != null && run.ManagerOrNull?.Replay != null, "the replay", 5);
        run.Host.StepSeconds(1);
        var controls = run.Host.FindFirst<ReplayControls>()!;
        AssertApart(controls, "playing");
        run.Until(() => run.Manager.Replay!.IsFinished, "the end of the replay", 90);
        run.Host.StepSeconds(1);
        Assert.True(controls.watchAgainButton!.GameObject.ActiveInHierarchy);
        AssertApart(controls, "over");
    }

    private static void AssertApart(ReplayControls controls, string when)
    {
        var bar = controls.title!.GameObject.RectTransform.Parent!;
        var pieces = bar.GameObject.Children.Where(c => c.ActiveInHierarchy).Select(c => (c.Name, Rect: ScreenRects.ScreenRect(c.RectTransform))).ToList();
        Assert.Contains(pieces, p => p.Name == "Title");
        foreach (var (a, ra) in pieces)
            foreach (var (b, rb) in pieces)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(ScreenRects.Overlap(ra, rb), $"{when}: {a} {ra} covers {b} {rb}");
    }

    /// <summary>The time-away bonus's clock stands beside the words of the time away, not under them, in every language.</summary>
    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    [InlineData("zh-Hant")]
    [InlineData("zh-Hans")]
    public void The_time_away_clock_stays_clear_of_the_time_away_words(string language)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 3 }, prepare: d => d.comebackBonusTimeDiff = 3600f,
            launch: l => l with { Language = language });
        run.Until(() => run.Host.FindFirst<ComebackBonusConfirmDialogManager>() != null, "the comeback bonus dialog", 5);
        run.Host.StepSeconds(1);
        var words = run.Host.FindFirst<ComebackBonusConfirmDialogManager>()!.timeDiffText!;
        Assert.False(string.IsNullOrWhiteSpace(words.Value));
        var clock = words.GameObject.Children.Single(c => c.Name == "Clock");
        var (r, c) = (ScreenRects.ScreenRect(words), ScreenRects.ScreenRect(clock.RectTransform));
        Assert.False(ScreenRects.Overlap(r, c), $"the clock {c} stands under \"{words.Value}\" {r}");
    }

    /// <summary>The mission banner shown in flight keeps the mission's name clear of its count, and the count at its size.</summary>
    [Fact]
    public void The_mission_banner_keeps_its_name_clear_of_its_count()
    {
        // 111 is the best distance of 300 m in the shipped table: the throw flies past it.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d =>
        {
            d.missionDictionary.Clear();
            d.missionDictionary.Add(111, 0);
        });
        run.UntilWaiting();
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        run.Until(() => run.Host.FindFirst<MissionNotificationNode>() != null, "the banner", 90);
        run.Host.StepSeconds(1);
        var banner = run.Host.FindFirst<MissionNotificationNode>()!;
        Text name = banner.nameText!, count = banner.statusText!;
        Assert.Equal("300/300", count.Value);
        var (n, c) = (ScreenRects.ScreenRect(name), ScreenRects.ScreenRect(count));
        Assert.False(ScreenRects.Overlap(n, c), $"\"{name.Value}\" {n} runs into the count {c}");
        Assert.True(count.PreferredWidth <= c.Z - c.X + 0.5f, $"the count needs {count.PreferredWidth}, has {c.Z - c.X}");
        Assert.True(name.ResolvedFontSize >= name.MaxSize * 0.75f, $"\"{name.Value}\" is drawn at {name.ResolvedFontSize}");
    }
}
