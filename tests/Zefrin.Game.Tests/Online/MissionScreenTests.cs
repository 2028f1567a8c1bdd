using System.Globalization;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.Tests.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Online;

/// <summary>The mission dialog opened from the real main scene, and the completion banners.</summary>
public class MissionScreenTests
{
    // rows of the shipped table, level 1: 101 animals ×3, 102 sunfish ×2, 103 old man ×1, 104 birds ×3, 112 anything ×10
    private const int Claimed = Const.MissionStateReceivedBonus;

    private static MainSceneRun Run(params (int Id, int Value)[] set) =>
        new(levels: new[] { 2, 1, 1, 1 }, prepare: d =>
        {
            d.point = 1000;
            d.missionDictionary.Clear();
            foreach (var (id, value) in set) d.missionDictionary.Add(id, value);
        });

    private static MissionDialogManager? Dialog(MainSceneRun run) => run.Host.FindFirst<MissionDialogManager>();

    private static bool Loaded(MainSceneRun run) => run.Host.Scenes.IsLoaded(nameof(GameScenes.MissionDialog));

    /// <summary>Waiting on the boat, then the mission button, as the player taps it.</summary>
    private static MissionDialogManager Open(MainSceneRun run)
    {
        run.UntilWaiting();
        var button = run.Manager.missionButton!;
        Assert.True(button.GameObject.ActiveInHierarchy, "the mission button shows while waiting");
        run.TapOn(button);
        run.Until(() => Dialog(run) != null, "the mission dialog", 3);
        run.Host.StepSeconds(0.5);
        Assert.Equal(GameState.Dialog, run.State);
        return Dialog(run)!;
    }

    private static GameObject Badge(MainSceneRun run) => run.Manager.missionInfoObject!;

    [Fact]
    public void The_dialog_waits_its_turn_in_the_queue_and_calls_its_opener_back_once()
    {
        using var run = Run((112, 3), (101, 0), (102, 0), (103, 0), (104, 0));
        run.UntilWaiting();
        DialogSlot? held = null;
        DialogManager.ShowDialog(s => held = s);
        int calls = 0;
        MissionDialogManager.ShowDialog(() => calls++);
        run.Host.Step(10);
        Assert.Null(Dialog(run));
        DialogManager.HideDialog(held);
        run.Until(() => Dialog(run) != null, "the dialog after the one before", 2);
        run.Host.StepSeconds(0.5);

        run.Host.Back();
        run.Host.Step();
        run.Host.Back(); // a second press during the close animation is swallowed
        run.Until(() => !Loaded(run), "the dialog scene to unload", 3);
        Assert.Equal(1, calls);
        Assert.False(DialogManager.isShowing);
    }

    [Fact]
    public void The_rows_show_the_set_and_a_claim_pays_once_and_clears_the_badge()
    {
        using var run = Run((112, 12), (101, 1), (102, Claimed), (103, Claimed), (104, Claimed));
        run.UntilWaiting();
        Assert.True(Badge(run).ActiveSelf, "a complete mission waits");
        var dialog = Open(run);
        Assert.Equal(new[] { 112, 101, 102, 103, 104 }, dialog.Nodes.Select(n => n.Data!.id));

        var done = dialog.Nodes[0];
        Assert.Equal("10/10", done.countText!.Value);
        Assert.Equal(1f, done.gauge!.percentage, 3);
        Assert.True(done.button!.Interactable);
        Assert.Equal(GameLogic.MissionBonus(1).ToString("#,0", CultureInfo.InvariantCulture) + " pt", done.bonusText!.Value);
        Assert.Equal(MissionCategory.HitAll.ToMissionName(run.Services.Words, 10), done.nameText!.Value);
        Assert.NotEqual(" ", done.nameText.Value);

        var open = dialog.Nodes[1];
        Assert.Equal("1/3", open.countText!.Value);
        Assert.Equal(1f / 3f, open.gauge!.percentage, 3);
        Assert.False(open.button!.Interactable);
        Assert.True(dialog.Nodes[2].IsClaimed);
        Assert.Equal("2/2", dialog.Nodes[2].countText!.Value);
        Assert.False(dialog.Nodes[2].button!.GameObject.ActiveSelf);

        int before = run.Points.OwnPoint;
        run.TapOn(done.button);
        run.Host.Step();
        Assert.Equal(before + GameLogic.MissionBonus(1), run.Points.OwnPoint);
        Assert.True(done.IsClaimed);
        Assert.True(done.clearObject!.ActiveSelf);
        Assert.Equal(Claimed, run.Data.missionDictionary[112]);
        Assert.False(Badge(run).ActiveSelf, "nothing waits any more");
        done.button.Press(); // the hidden button, pressed anyway, pays nothing
        run.TapOn(open.button);
        Assert.Equal(before + GameLogic.MissionBonus(1), run.Points.OwnPoint);
        Assert.False(dialog.allCompletedBonusButton!.Interactable);
    }

    [Fact]
    public void Claiming_the_fifth_mission_opens_the_set_bonus_in_the_same_dialog_and_a_later_visit_shows_it_cleared()
    {
        using var run = Run((101, Claimed), (102, Claimed), (103, Claimed), (104, Claimed), (112, 10));
        var dialog = Open(run);
        var bonus = dialog.allCompletedBonusButton!;
        Assert.False(bonus.Interactable);
        Assert.False(dialog.clearObject!.ActiveSelf);
        Assert.Equal(GameLogic.AllMissionCompletedBonus(1).ToString("#,0", CultureInfo.InvariantCulture) + " pt", dialog.allCompletedBonusText!.Value);

        int before = run.Points.OwnPoint;
        run.TapOn(dialog.Nodes[4].button!);
        Assert.True(bonus.Interactable);
        run.TapOn(bonus);
        run.Host.Step();
        Assert.Equal(before + GameLogic.MissionBonus(1) + GameLogic.AllMissionCompletedBonus(1), run.Points.OwnPoint);
        Assert.False(bonus.GameObject.ActiveSelf);
        Assert.True(dialog.clearObject.ActiveSelf);
        Assert.Equal(1, run.Data.clearedMissionCount);
        bonus.Press();
        Assert.Equal(before + GameLogic.MissionBonus(1) + GameLogic.AllMissionCompletedBonus(1), run.Points.OwnPoint);

        run.Host.Back();
        run.UntilState(GameState.Waiting, 3);
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        var again = Open(run);
        Assert.True(again.clearObject!.ActiveSelf);
        Assert.False(again.allCompletedBonusButton!.GameObject.ActiveSelf);
        Assert.All(again.Nodes, n => Assert.True(n.IsClaimed));
    }

    [Fact]
    public void A_real_throw_counts_its_distance_into_the_missions()
    {
        // 110: 1000 m in total, 111: 300 m in one throw, 112: 10 bounces off anything
        using var run = Run((110, 0), (111, 0), (112, 0), (101, Claimed), (102, Claimed));
        run.UntilWaiting();
        Assert.False(Badge(run).ActiveSelf);
        run.ThrowToResult();
        float distance = run.Manager.worldManager!.FlyingDistance;
        var set = run.Data.missionDictionary;
        Assert.True(distance > 1f, "the throw flew");
        Assert.Equal((int)distance, set[111]);
        Assert.InRange(set[110], Math.Min(1000, (int)distance - 1), Math.Min(1000, (int)distance));
        Assert.Equal(Claimed, set[101]);
        Assert.Equal(MissionManager.CheckHasCompleted(), set[111] >= 300 || set[110] >= 1000 || set[112] >= 10);
    }

    [Fact]
    public void Going_to_the_background_closes_the_dialog_at_once()
    {
        using var run = Run((101, 0), (102, 0), (103, 0), (104, 0), (112, 0));
        Open(run);
        run.Host.SetPaused(true);
        run.Host.Step();
        Assert.Equal(GameState.Waiting, run.State);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, BackButtonManager.Instance!.Count);
    }
}

/// <summary>The completion banners on a bare host, counted by the real banner canvas.</summary>
public class MissionBannerTests
{
    private static (MissionFixture F, Func<MissionNotificationManager?> Banners) Fixture()
    {
        var f = new MissionFixture();
        f.Manager.notify = null; // the game's own banner on the host
        MissionNotificationScene.Register(GameServices.Of(f.Host));
        f.Give((MissionFixture.Birds, 0), (MissionFixture.All, 0), (MissionFixture.Just, 0), (MissionFixture.Combo, 0), (MissionFixture.Distance, 0));
        return (f, () => MissionNotificationManager.ExistsInstance ? MissionNotificationManager.Instance : null);
    }

    [Fact]
    public void Each_crossing_shows_one_banner_and_banners_stack_in_the_lowest_free_slot()
    {
        var (f, banners) = Fixture();
        Assert.Null(banners());
        MissionManager.AddMissionCount(MissionCategory.JustAngle);
        MissionManager.AddMissionCount(MissionCategory.HitBird, 3);
        MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 3000);
        MissionManager.ReplaceMaxMissionCount(MissionCategory.FlyDistance, 3500);
        MissionManager.AddMissionCount(MissionCategory.HitBird);
        MissionManager.AddMissionCount(MissionCategory.JustAngle);
        f.Host.Step();

        var manager = banners()!;
        float d = manager.diff;
        Assert.Equal(new[] { 0f, d, 2 * d }, manager.nodeList.Select(p => p.Y));
        Assert.Equal(3, manager.GameObject.Children.Count(c => !c.IsDestroyed));
        Assert.All(manager.nodeList, p => Assert.Equal(p.Y, p.Node.GameObject.RectTransform.AnchoredPosition.Y));
        Assert.Equal("1/1", manager.nodeList[0].Node.statusText!.Value);
        Assert.Equal("3/3", manager.nodeList[1].Node.statusText!.Value);

        manager.nodeList[0].Node.OnAnimationEvent();
        f.Host.Step();
        Assert.Equal(new[] { d, 2 * d }, manager.nodeList.Select(p => p.Y));
        MissionManager.AddMissionCount(MissionCategory.HitAll, 10);
        Assert.Equal(new[] { d, 2 * d, 0f }, manager.nodeList.Select(p => p.Y));
    }

    [Fact]
    public void A_banner_slides_through_on_real_time_and_goes()
    {
        var (f, banners) = Fixture();
        f.Host.Time.TimeScale = 0f; // a frozen game (the pause dialog) does not hold the banner
        MissionManager.AddMissionCount(MissionCategory.JustAngle);
        var manager = banners()!;
        var node = manager.nodeList.Single().Node;
        f.Host.Step(2);
        float start = node.GameObject.RectTransform.AnchoredPosition.X;
        f.Host.StepSeconds(node.slideSeconds + 0.1);
        Assert.True(start > 100f, "it starts beside the screen");
        Assert.Equal(0f, node.GameObject.RectTransform.AnchoredPosition.X, 1);
        Assert.True(f.Host.RunUntil(() => manager.nodeList.Count == 0, 600));
        f.Host.Step();
        Assert.True(node.GameObject.IsDestroyed);
        Assert.False(node.nameText!.RaycastTarget);
    }
}
