using System.Numerics;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The throw's state machine: what each <see cref="GameState"/> switches on the screen when it is entered, the
/// timed steps from the gauge to the launch, and the taps that lead from one state to the next.
/// </summary>
internal sealed class ThrowStates
{
    private readonly GameManager game;
    private readonly ThrowRun run;
    private readonly List<RaycastResult> raycastResults = new();

    public ThrowStates(GameManager game, ThrowRun run)
    {
        this.game = game;
        this.run = run;
    }

    /// <summary>Enters <paramref name="next"/> (nothing when it is the current state or the scene is gone).</summary>
    public void Change(GameState next)
    {
        if (next == run.state || run.destroyed) return;
        var prev = run.state;
        run.state = next;
        switch (next)
        {
            case GameState.Tutorial:
                game.SetEventSystem(true);
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, true);
                break;
            case GameState.Waiting:
                game.SetEventSystem(true);
                ResetSleep();
                run.updateAction = WaitingTap;
                if (run.replay != null)
                {
                    // A played-back throw starts at once, with nothing to press but the replay's own controls.
                    game.SetMenuButtons(false);
                    run.replay.Begin(game.SceneHost);
                    break;
                }
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, true);
                GameManager.SetActive(game.guidAnimator, true);
                game.SetMenuButtons(true);
                break;
            case GameState.Dialog:
                game.SetEventSystem(true);
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, false);
                GameManager.SetActive(game.guidAnimator, false);
                game.SetMenuButtons(false);
                run.updateAction = ActionExtensions.EmptyAction;
                break;
            case GameState.BeginFishing:
                game.SetEventSystem(false);
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, false);
                game.headerAnimator?.SetBool(SlideAnimator.IsShow, false);
                game.cameraAnimator?.SetTrigger(CameraAnimator.FishingStart);
                game.fatherAnimator?.SetTrigger(FatherAnimator.FishingStart);
                GameManager.SetActive(game.splashAnimator, true);
                GameManager.SetActive(game.guidAnimator, false);
                ResetSleep();
                run.updateAction = ActionExtensions.EmptyAction;
                break;
            case GameState.BeginFastFishing:
                game.SetEventSystem(false);
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, false);
                game.headerAnimator?.SetBool(SlideAnimator.IsShow, false);
                GameManager.SetActive(game.splashAnimator, true);
                GameManager.SetActive(game.guidAnimator, false);
                run.updateAction = ActionExtensions.EmptyAction;
                game.ChangeState(GameState.JumpStandby);
                break;
            case GameState.Fishing:
                break;
            case GameState.JumpStandby:
                game.cameraAnimator?.SetTrigger(CameraAnimator.FishingSuccess);
                game.fatherAnimator?.SetTrigger(FatherAnimator.FishingSuccess);
                game.girlAnimator?.SetTrigger(GirlAnimator.FishingSuccess);
                game.zefrin?.GameObject.SetActive(true);
                WhileIn(GameState.JumpStandby, 0.5f, () =>
                {
                    game.angleGauge?.BeginMove();
                    run.updateAction = () => { if (game.CheckTap()) game.ChangeState(GameState.Jumping); };
                });
                break;
            case GameState.JumpFailed:
                if (prev is GameState.JumpFailed or GameState.Jumping) break;
                game.SetEventSystem(false);
                run.updateAction = ActionExtensions.EmptyAction;
                game.angleGauge?.Hide();
                game.cameraAnimator?.SetTrigger(CameraAnimator.JumpFail);
                game.girlAnimator?.SetTrigger(GirlAnimator.JumpFail);
                game.fatherAnimator?.SetTrigger(FatherAnimator.JumpFail);
                GameManager.SetActive(game.splashAnimator, false);
                if (game.jumpFailedText is { IsDestroyed: false } notice) notice.SetActive(true);
                game.zefrin?.JumpFail();
                WhileIn(GameState.JumpFailed, 1f, () =>
                {
                    game.headerAnimator?.SetBool(SlideAnimator.IsShow, true);
                    game.zefrin?.GameObject.SetActive(false);
                    game.ChangeState(GameState.Waiting);
                });
                break;
            case GameState.Jumping:
                if (run.replay == null) ResultFlow.CheckAbuse();
                game.SetEventSystem(true);
                game.SetMenuButtons(false);
                run.updateAction = ActionExtensions.EmptyAction;
                game.cameraAnimator?.SetTrigger(CameraAnimator.Jump);
                game.girlAnimator?.SetTrigger(GirlAnimator.Jump);
                game.angleGauge?.StopMove();
                run.angleType = game.angleGauge?.GetAngleType() ?? AngleType.Normal;
                if (run.angleType == AngleType.Just) game.angleGauge?.Flash();
                game.zefrin?.JumpSuccess();
                game.pointManager?.Show();
                WhileIn(GameState.Jumping, 1f, Launch);
                break;
            case GameState.Result:
                game.Result.EnterResult();
                break;
        }
    }

    // The father's clip events arrive on their own clock: one that comes after the catch was lost (or the throw moved
    // on) must not pull the state back into the fishing, where nothing would lead out of it again.

    /// <summary>The line is in the water: the fishing begins, if the cast is still on its way.</summary>
    internal void OnFishing()
    {
        if (run.state == GameState.BeginFishing) Change(GameState.Fishing);
    }

    /// <summary>A bite: the gauge comes, if the line is still waiting for one.</summary>
    internal void OnFishingSuccess()
    {
        if (run.state == GameState.Fishing) Change(GameState.JumpStandby);
    }

    /// <summary>The catch was lost. Honoured only while the fish is still on the line.</summary>
    internal void OnJumpFailed()
    {
        if (run.state is GameState.BeginFishing or GameState.Fishing or GameState.JumpStandby) Change(GameState.JumpFailed);
    }

    /// <summary>Runs <paramref name="act"/> after <paramref name="seconds"/> of game time, if the run.state is still <paramref name="scheduledIn"/>.</summary>
    private void WhileIn(GameState scheduledIn, float seconds, Action act) =>
        game.CallWaitForSeconds(seconds, () =>
        {
            if (run.state == scheduledIn) act();
        });
    private void Launch()
    {
        game.Play().PlayBGM(Const.SoundBGMMain);
        if (PauseDialogManager.IsAvailable && run.replay == null) GameManager.SetActive(game.pauseButton, true);
        if (run.angleType == AngleType.Just)
        {
            if (run.replay == null) MissionManager.AddMissionCount(MissionCategory.JustAngle);
            game.flashEffectObject?.SetActive(true);
        }
        game.jumpText?.Show(run.angleType);
        game.angleGauge?.Hide();
        GameManager.SetActive(game.girlAnimator, false);
        var direction = game.angleGauge?.GetJumpVector() ?? new Vector3(0.7071f, 0.7071f, 0f);
        var velocity = direction * GameLogic.BeginJumpPower(run.angleType, game.fishingRodUpgrade?.Level ?? 1);
        game.zefrin?.Jump(run.angleType, game.BounceLevel, game.PowerLevel, velocity,
            () => run.updateAction = () => { if (game.CheckTap()) game.zefrin?.Fall(); },
            (isLandmark, isFirstLandmark) =>
            {
                run.isLandmarkEnd = isLandmark;
                run.isFirstLandmarkEnd = isFirstLandmark;
                game.ChangeState(GameState.Result);
            });
    }

    internal void WaitingTap()
    {
        if (!game.CheckTap()) return;
        if (run.replay is { } replay)
        {
            replay.Cast(game);
            game.ChangeState(replay.Replay.FastCast ? GameState.BeginFastFishing : GameState.BeginFishing);
            return;
        }
        if (HitsAdBird()) return;
        bool fast = LocalCacheManager.Exists(GameManager.PlayedTag);
        run.recorder = new ThrowRecorder(game.SceneHost);
        run.recorder.Cast(game, game.flightServices, fast);
        run.recorder.Tapped();
        if (fast) game.ChangeState(GameState.BeginFastFishing);
        else
        {
            LocalCacheManager.Save(GameManager.PlayedTag, true);
            game.ChangeState(GameState.BeginFishing);
        }
    }

    private long tapFrame = -1;
    private bool tapAnswer;

    /// <summary>
    /// A press that began this frame on no UI element (asked any number of times in a frame, one answer). A
    /// played-back throw takes the recorded taps instead, and the pointer is the replay controls' alone.
    /// </summary>
    internal bool CheckTap()
    {
        var host = game.SceneHost;
        if (host.Time.FrameCount == tapFrame) return tapAnswer;
        tapFrame = host.Time.FrameCount;
        if (run.replay != null) tapAnswer = run.replay.TapNow();
        else
        {
            var input = host.Input;
            tapAnswer = false;
            if (input.PointerDown)
            {
                raycastResults.Clear();
                host.UI.RaycastAll(input.PointerPosition, raycastResults);
                tapAnswer = raycastResults.Count == 0;
            }
            if (tapAnswer) run.recorder?.Tapped();
        }
        return tapAnswer;
    }

    private bool HitsAdBird()
    {
        var host = game.SceneHost;
        var cam = game.worldCamera;
        if (cam == null) return false;
        var world = cam.ScreenToWorldPoint(host.Input.PointerPosition);
        var hit = host.Physics.OverlapPoint(new Vector2(world.X, world.Y), -1);
        return hit != null && hit.GameObject.Name == "ui_AdBird";
    }

    private void ResetSleep()
    {
        game.girlAnimator?.SetBool(GirlAnimator.IsSleep, false);
        game.CallWaitForSeconds(60f, () =>
        {
            if (run.state is GameState.Waiting or GameState.Dialog) game.girlAnimator?.SetBool(GirlAnimator.IsSleep, true);
        });
    }
}
