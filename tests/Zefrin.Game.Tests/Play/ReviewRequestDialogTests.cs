/*
 * Plants the flag that a flight past the review mark leaves and lets the main scene's start-up
 * chain find it. The outcome is read from the analytics log, which holds the answers, from the
 * platform recorder, which holds the opened addresses, and from the flag itself. One test answers
 * the dialog in different ways; the other runs without configured links and expects no question.
 */
using System.Text.Json;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>The review request of the real main scene's start-up chain, asked once after the best distance passed the mark.</summary>
public class ReviewRequestDialogTests
{
    private static ReviewRequestDialogManager? Dialog(MainSceneRun run) => run.Host.FindFirst<ReviewRequestDialogManager>();

    /// <summary>
    /// Asks for the scene rather than the component, so it turns false only once the dialog's scene
    /// is unloaded.
    /// </summary>
    private static bool Loaded(MainSceneRun run) => run.Host.Scenes.IsLoaded(nameof(GameScenes.ReviewRequestDialog));

    /// <summary>
    /// Inactive buttons are searched too, and Single throws unless exactly one has the name.
    /// </summary>
    private static Button ButtonNamed(ReviewRequestDialogManager dialog, string name)
    {
        var buttons = new List<Button>();
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == name);
    }

    /// <summary>The "transition" values of the review answers in the run's analytics log.</summary>
    private static List<bool> Answers(MainSceneRun run)
    {
        // A run that has logged nothing may have no folder yet, which counts as no answers. Each
        // line is parsed as its own JSON object, and the transition is read only after the name
        // filter, as other events need not have it.
        string folder = Path.Combine(run.Folder, "analytics");
        if (!Directory.Exists(folder)) return new List<bool>();
        return Directory.EnumerateFiles(folder, "*.jsonl").SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "ReviewTransition")
            .Select(e => e.GetProperty("parameters").GetProperty("transition").GetBoolean())
            .ToList();
    }

    /// <summary>
    /// The first press decides: "back" then "yes" must report false and open nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "yes")]
    [InlineData(false, "no")]
    [InlineData(false, "back")]
    [InlineData(true, "yes", "yes")]
    [InlineData(true, "yes", "back")]
    [InlineData(false, "back", "yes")]
    [InlineData(false, "no", "no")]
    public void One_answer_is_reported_yes_opens_the_store_once_and_it_is_not_asked_again(bool accepted, params string[] presses)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, links: TestLinks.Configured);
        LocalCacheManager.Save(GameManager.ShowReviewTag, true); // a flight passed the review mark
        run.Until(() => Dialog(run) != null, "the review request", 5);
        run.Host.StepSeconds(0.5);
        Assert.Equal(GameState.Dialog, run.State);
        // The flag is gone before any answer is given, so asking is what uses it up.
        Assert.False(LocalCacheManager.Exists(GameManager.ShowReviewTag));
        // Kept for all presses, because a search after the first answer could find no dialog.
        var dialog = Dialog(run)!;

        foreach (var press in presses)
        {
            switch (press)
            {
                case "yes": run.TapOn(ButtonNamed(dialog, "Yes")); break;
                case "no": run.TapOn(ButtonNamed(dialog, "No")); break;
                default: run.Host.Back(); run.Host.Step(); break;
            }
            run.Host.Step(2);
        }
        run.UntilState(GameState.Waiting, 2);
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        Assert.False(DialogManager.isShowing);
        Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending);
        // Compares the whole list, so a second press that logged another answer would fail here.
        Assert.Equal(new[] { accepted }, Answers(run));
        var opened = run.Host.PlatformRecorder!.OpenedUrls;
        if (accepted)
        {
            Assert.Equal(new[] { "https://store.zefrin.test/review" }, opened);
            Assert.StartsWith("https://", opened[0], StringComparison.Ordinal);
        }
        else Assert.Empty(opened);

        // the next start-up chain does not ask again
        run.Host.SetPaused(true);
        run.Host.Step();
        run.Host.SetPaused(false);
        run.Host.StepSeconds(1);
        Assert.Null(Dialog(run));
        Assert.Equal(GameState.Waiting, run.State);
        // Still the one answer from before, so the second chain logged nothing either.
        Assert.Single(Answers(run));
    }

    [Fact]
    public void A_build_without_a_review_page_never_asks()
    {
        // No links are passed here, which is the only difference in setup from the test above.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        LocalCacheManager.Save(GameManager.ShowReviewTag, true);
        run.UntilWaiting();
        run.Host.StepSeconds(1);
        Assert.Null(Dialog(run));
        // The flag is consumed even though nothing was shown, so it does not wait for a later
        // start.
        Assert.False(LocalCacheManager.Exists(GameManager.ShowReviewTag), "the request is used up");
        Assert.Empty(Answers(run));
    }
}
