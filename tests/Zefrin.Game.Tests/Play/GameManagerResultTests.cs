using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>What the end of a flight does with the best distance, the review request and the ranking.</summary>
public class GameManagerResultTests
{
    /// <summary>The headless host's day.</summary>
    private static readonly DateTime Today = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(2, 0f, true, false)]
    [InlineData(10, 500f, true, true)] // the new best crosses 1000: the next start asks for a review
    [InlineData(20, 1500f, true, false)] // the old best had crossed it already
    [InlineData(40, 10_000f, false, false)]
    [InlineData(100, 10_000f, true, false)] // 18000 reached for the first time: the ranking's branch, never the review
    [InlineData(2, 20_000f, false, false)] // the ranking is open: its branch also leads on to the dialog
    public void Only_a_better_flight_becomes_the_best_distance(int rod, float oldBest, bool isNewRecord, bool asksForReview)
    {
        using var run = new MainSceneRun(levels: new[] { rod, 1, 1, 1 }, prepare: d =>
        {
            d.maxFlyingDistance = oldBest;
            d.lastDailyBonusTime = GameTime.ToInstant(Today); // so the next start-up chain goes on to the review request
        }, links: TestLinks.Configured);
        run.UntilWaiting();
        run.ThrowToResult();
        var first = run.Manager;
        float distance = first.worldManager!.FlyingDistance;
        Assert.Equal(isNewRecord, distance > oldBest);
        Assert.Equal(isNewRecord, first.IsNewRecord);
        Assert.Equal(isNewRecord ? distance : oldBest, run.Data.maxFlyingDistance);
        Assert.Equal(asksForReview, LocalCacheManager.Exists(GameManager.ShowReviewTag));

        var dialog = run.OpenResultDialog();
        Assert.Equal(isNewRecord, LocalCacheManager.Load(ResultDialogManager.RequestKey).IsNewRecord);
        Assert.InRange(LocalCacheManager.Load(ResultDialogManager.RequestKey).AdBonusRate, 2, 8);
        run.TapOn(MainSceneRun.TakeButton(dialog));

        // the start-up chain of the reloaded scene takes the review request (and clears it): the player declines
        if (asksForReview)
        {
            run.Until(() => run.Host.FindFirst<ReviewRequestDialogManager>() != null, "the review request", 5);
            run.Host.StepSeconds(0.5);
            run.Host.Back();
            run.Host.Step();
        }
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 5);
        Assert.False(LocalCacheManager.Exists(GameManager.ShowReviewTag));
        Assert.Equal(Math.Max(distance, oldBest), run.Data.maxFlyingDistance);
    }
}
