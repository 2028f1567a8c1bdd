/*
 * Covers rewarded videos from the request to the payout in the assembled main scene. Some tests
 * pass in ScriptedRewardVideos and fire its open, reward, close and fail events by hand, counting
 * frames to see when AdManager answers. The others pass none, so the game's own clip plays behind
 * the real buttons, and the points, levels and ad count show the outcome. While a video plays the
 * game clock stands still, so those tests wait on conditions or on the host's steps, not on game
 * time.
 */
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Services;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Services;

/// <summary>Rewarded videos in the assembled game: the manager's one answer per request, and the game's own clip behind the video buttons.</summary>
public class RewardVideoTests
{
    /// <param name="rewardFrame">When the reward event comes, in frames after the close (-1: before the close; null: never).</param>
    [Theory]
    [InlineData(null, false, 61)]
    [InlineData(30, true, 31)]
    [InlineData(-1, true, 1)]
    [InlineData(0, true, 1)]
    [InlineData(59, true, 60)]
    public void A_closed_video_is_answered_once_on_the_frame_the_reward_is_seen_or_false_after_sixty_frames(int? rewardFrame, bool expected, int answerFrame)
    {
        var videos = new ScriptedRewardVideos();
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, rewardVideos: videos);
        run.UntilWaiting();
        var answers = new List<(bool Watched, int Frame)>();
        int frame = 0;
        // The callback reads the loop's frame variable when it runs, so each answer is stored with
        // the frame it came on.
        AdManager.ShowRewardVideo(watched => answers.Add((watched, frame)));
        Assert.Equal(1, videos.ShowCount);
        Assert.True(AdManager.Instance!.IsPending);

        videos.Open();
        run.Host.Step(2); // seen in the next frame's step, in force from the frame after
        Assert.Equal(0f, run.Host.Time.TimeScale);
        run.Host.StepSeconds(2); // the game clock stands still while the video plays
        Assert.Empty(answers);

        if (rewardFrame == -1) videos.Reward();
        videos.Close();
        // The loop runs on past frame 61, the latest answer expected, so that a second answer
        // would show up in the list.
        for (frame = 1; frame <= 70; frame++)
        {
            // The event is fired before the step, so a reward 30 frames after the close is seen in
            // step 31. At 59 it is still in time, in step 60; without one, step 61 answers false.
            if (rewardFrame == frame - 1) videos.Reward();
            run.Host.Step();
        }
        Assert.Equal(new[] { (expected, answerFrame) }, answers);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        // Only a rewarded video raises the ad count.
        Assert.Equal(expected ? 1 : 0, run.Data.adCount);
        Assert.False(AdManager.Instance!.IsPending);
    }

    [Fact]
    public void A_reward_arriving_after_the_failure_was_reported_does_not_count_for_the_next_video()
    {
        var videos = new ScriptedRewardVideos();
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, rewardVideos: videos);
        run.UntilWaiting();
        var answers = new List<bool>();
        AdManager.ShowRewardVideo(answers.Add);
        videos.Fail();
        // Sixty-one frames let the wait run out, so the failure has been answered before the late
        // reward arrives.
        run.Host.Step(61);
        videos.Reward();
        run.Host.Step(5);
        Assert.Equal(new[] { false }, answers);

        AdManager.ShowRewardVideo(answers.Add);
        videos.Open();
        run.Host.Step();
        videos.Close();
        // The second video closes without a reward. If the late one had been kept, true would come
        // at once; instead nothing is answered for sixty frames and false comes on the next.
        run.Host.Step(60);
        Assert.Single(answers);
        run.Host.Step();
        Assert.Equal(new[] { false, false }, answers);
        Assert.Equal(0, run.Data.adCount);
    }

    [Fact]
    public void Without_a_video_the_answer_is_false_at_once_and_the_game_goes_on()
    {
        var videos = new ScriptedRewardVideos { Available = false };
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, rewardVideos: videos);
        run.UntilWaiting();
        Assert.False(AdManager.IsLoadedRewardVideo());
        var answers = new List<bool>();
        AdManager.ShowRewardVideo(answers.Add);
        // The answer comes inside the call, before any frame is run. The 70 frames below outlast
        // the sixty-frame wait and show that no second answer follows.
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(0, videos.ShowCount);
        run.Host.Step(70);
        Assert.Single(answers);
        Assert.Equal(1f, run.Host.Time.TimeScale);
        Assert.Equal(0, run.Data.adCount);
    }

    /// <summary>
    /// Both letter cases are accepted. Seven or nine digits, a letter beyond F, a leading space, an
    /// empty key and null are refused.
    /// </summary>
    [Theory]
    [InlineData("0123abCD", true)]
    [InlineData("89ABCDEF", true)]
    [InlineData("0123abC", false)]
    [InlineData("0123abCDE", false)]
    [InlineData("0123abCG", false)]
    [InlineData(" 0123abC", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_ad_application_key_is_eight_hexadecimal_digits(string? key, bool valid) =>
        Assert.Equal(valid, AdManager.IsValidAppKey(key));

    /// <summary>The shipped clip behind the result's video button: watched to its end it pays the multiplied amount; closed early, the plain one.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_video_button_plays_the_clip_and_pays_the_rate_only_when_it_was_watched_to_the_end(bool closeEarly)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult();
        var first = run.Manager;
        int before = run.Points.OwnPoint;
        var dialog = run.OpenResultDialog();
        // The amounts are read from the cached request while the dialog is open, before the tap
        // sets off the payout and the next scene.
        int total = LocalCacheManager.Load(ResultDialogManager.RequestKey).Reward + LocalCacheManager.Load(ResultDialogManager.RequestKey).LandmarkBonus;
        int rate = LocalCacheManager.Load(ResultDialogManager.RequestKey).AdBonusRate;
        // At a rate of 1 the plain and the multiplied amount would be equal, and the payout check
        // below could not tell them apart.
        Assert.True(rate >= 2);
        Assert.True(dialog.showAdButton!.Interactable);
        Assert.Equal(GameServices.Of(run.Host).Play.Word(PlayWords.ResultVideoId), Children<Text>(dialog.showAdButton).First(t => t.GameObject.Name == "Caption").Value);

        run.TapOn(dialog.showAdButton);
        run.Until(() => run.Host.FindFirst<RewardClipPlayer>() != null, "the clip", 1);
        var clip = run.Host.FindFirst<RewardClipPlayer>()!;
        run.Host.Step(2);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        double gameTime = run.Host.Time.GameTime;
        run.Host.StepSeconds(5);
        Assert.Equal(gameTime, run.Host.Time.GameTime); // the clip runs on real time
        // About five seconds have been played, so the clip lasts about fifteen in all. Nothing may
        // be paid yet.
        Assert.InRange(clip.SecondsLeft, 9, 11);
        Assert.Contains(clip.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), clip.countdownText!.Value);
        Assert.Equal(before, run.Points.OwnPoint);

        if (closeEarly)
        {
            var close = Children<Button>(clip).Single(b => b.GameObject.Name == "Close");
            run.TapOn(close);
        }
        run.Until(() => clip.IsDestroyed, "the clip to close", 30);
        Assert.Equal(!closeEarly, clip.IsRewarded);
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 10);
        // With a total of 100 and a rate of 3, the full clip pays 300 and the one closed early
        // pays 100. The throw is counted once either way.
        Assert.Equal(before + (closeEarly ? total : total * rate), run.Points.OwnPoint);
        Assert.Equal(closeEarly ? 0 : 1, run.Data.adCount);
        Assert.Equal(1, run.Data.jumpCount);
        Assert.Equal(1f, run.Host.Time.TimeScale);
    }

    /// <summary>
    /// Includes inactive children, so a part is found whether or not it is showing.
    /// </summary>
    private static List<T> Children<T>(Engine.Objects.Component root) where T : class
    {
        var list = new List<T>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void The_back_key_closes_the_clip_early_and_the_comeback_bonus_is_paid_plain()
    {
        // The saved data is changed before the scene starts, so that the comeback bonus is due
        // when it comes up.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 3 }, prepare: d =>
        {
            d.point = 1000;
            d.comebackBonusTimeDiff = 3600f;
        });
        run.Until(() => run.Host.FindFirst<ComebackBonusConfirmDialogManager>() != null, "the comeback bonus dialog", 5);
        run.Host.StepSeconds(0.5);
        var dialog = run.Host.FindFirst<ComebackBonusConfirmDialogManager>()!;
        int bonus = dialog.Bonus;
        Assert.True(dialog.yesButton!.Interactable);
        run.TapOn(dialog.yesButton);
        run.Until(() => run.Host.FindFirst<RewardClipPlayer>() != null, "the clip", 1);
        run.Host.StepSeconds(3);
        // Three seconds in, the clip is far from its end, so this counts as closing early: the
        // bonus is paid once and the ad count stays at 0.
        run.Host.Back();
        run.Host.Step();
        Assert.Null(run.Host.FindFirst<RewardClipPlayer>());
        run.UntilState(GameState.Waiting, 5);
        Assert.Equal(1000 + bonus, run.Points.OwnPoint);
        Assert.Equal(0, run.Data.adCount);
    }

    [Fact]
    public void The_free_upgrade_offer_gives_a_level_for_a_watched_clip()
    {
        // Ten throws and no points bring up the free offer on exactly one upgrade, which Single
        // below relies on. The points must still be 0 afterwards, since the level costs nothing.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => { d.jumpCount = 10; d.point = 0; });
        run.UntilWaiting();
        var offered = run.Upgrades.Single(u => u.isAdUpgradable);
        int level = offered.Level;
        run.TapOn(offered.upgradeButton!);
        run.Until(() => run.Host.FindFirst<RewardClipPlayer>() != null, "the clip", 1);
        // The clip is left to end by itself, because closing it early would earn no reward.
        run.Until(() => run.Host.FindFirst<RewardClipPlayer>() == null, "the clip to end", 20);
        run.Host.Step(3);
        Assert.Equal(level + 1, offered.Level);
        Assert.False(offered.isAdUpgradable);
        Assert.Equal(1, run.Data.adCount);
        Assert.Equal(0, run.Points.OwnPoint);
    }
}
