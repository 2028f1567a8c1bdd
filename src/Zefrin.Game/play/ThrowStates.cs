/*
 * Drives one throw by swapping run.updateAction, the action for the current state, and by
 * switching panels and animations as each state is entered. A player's tap in Waiting starts a
 * recording and casts; the cast reaches JumpStandby through the Fishing cues or, for a fast cast,
 * directly. There a second tap strikes, and a second later Launch sends the fish off with
 * callbacks that arm the fall tap and lead to Result. State, recorder and replay live in the
 * shared ThrowRun, so delayed steps check the state again when they fire. A played-back throw
 * takes the same path with recorded taps.
 */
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
    private readonly SceneTap tap = new();

    public ThrowStates(GameManager game, ThrowRun run)
    {
        this.game = game;
        this.run = run;
        // The state is passed as a function, so a cue reads the state at the moment it arrives,
        // not the one at construction. The closing list stops at JumpStandby and leaves out
        // Jumping.
        Cues = new FatherCues<GameState>(() => run.state, Change,
            casting: GameState.BeginFishing, fishing: GameState.Fishing, bitten: GameState.JumpStandby, lost: GameState.JumpFailed,
            GameState.BeginFishing, GameState.Fishing, GameState.JumpStandby);
    }

    /// <summary>The father's clip cues; the catch can be lost until the gauge is tapped.</summary>
    internal FatherCues<GameState> Cues { get; }

    /// <summary>Enters <paramref name="next"/> (nothing when it is the current state or the scene is gone).</summary>
    public void Change(GameState next)
    {
        if (next == run.state || run.destroyed) return;
        var prev = run.state;
        // Stored before the switch because a case may change state again itself, as
        // BeginFastFishing does, and that nested call must see this state as the current one.
        run.state = next;
        switch (next)
        {
            // WaitingTap is not installed here, so entering the tutorial does not arm casting.
            case GameState.Tutorial:
                game.SetEventSystem(true);
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, true);
                break;
            case GameState.Waiting:
                game.SetEventSystem(true);
                ResetSleep();
                // Installed for a played-back throw too: its recorded cast tap arrives through the
                // same CheckTap.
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
                // Without this, WaitingTap would stay installed and a tap beside the dialog could
                // cast. Entering Waiting installs it again.
                run.updateAction = ActionExtensions.EmptyAction;
                break;
            case GameState.BeginFishing:
                game.SetEventSystem(false);
                game.footerAnimator?.SetBool(SlideAnimator.IsShow, false);
                BoatCast.CastOff(game);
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
                // A fast cast passes through this state within one call, skipping BeginFishing and
                // Fishing, so their clip cues are not needed to reach the gauge.
                game.ChangeState(GameState.JumpStandby);
                break;
            case GameState.Fishing:
                break;
            case GameState.JumpStandby:
                BoatCast.Bite(game);
                // Until the half second is over the update action is still the empty one set by
                // the cast, so an early tap does nothing. If the catch is lost meanwhile, the
                // gauge never starts.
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
                // Back in Waiting, PlayedTag is normally still cached from the first cast, so the
                // next tap makes a fast cast.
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
                // Kept in the run because Launch needs the angle one second later, for both the
                // fling and the jump.
                run.angleType = BoatCast.Strike(game, withoutGauge: AngleType.Normal);
                WhileIn(GameState.Jumping, 1f, Launch);
                break;
            case GameState.Result:
                game.Result.EnterResult();
                break;
        }
    }

    /// <summary>Runs <paramref name="act"/> after <paramref name="seconds"/> of game time, if the run.state is still <paramref name="scheduledIn"/>.</summary>
    private void WhileIn(GameState scheduledIn, float seconds, Action act) =>
        game.CallWaitForSeconds(seconds, () =>
        {
            // Nothing cancels the timer when the state changes, so the check is made as it fires
            // and a step whose state has passed is dropped.
            if (run.state == scheduledIn) act();
        });
    private void Launch()
    {
        game.Play().PlayBGM(Const.SoundBGMMain);
        if (PauseDialogManager.IsAvailable && run.replay == null) GameManager.SetActive(game.pauseButton, true);
        // A missing rod upgrade counts as level 1, and a played-back throw is kept from counting
        // for missions a second time.
        var velocity = BoatCast.Fling(game, run.angleType, game.fishingRodUpgrade?.Level ?? 1, countsForMissions: run.replay == null);
        game.zefrin?.Jump(run.angleType, game.BounceLevel, game.PowerLevel, velocity,
            () => run.updateAction = () => { if (game.CheckTap()) game.zefrin?.Fall(); },
            (isLandmark, isFirstLandmark) =>
            {
                // Both landing flags are stored before the state changes, so they are already set
                // when EnterResult runs.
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
        // Checked before the recorder is made and PlayedTag is saved, so a tap on the bird uses up
        // nothing of the throw.
        if (HitsAdBird()) return;
        // Read before the tag is saved below: the first cast finds none and plays in full, and
        // later ones are fast until the tag is removed, as on a return from the background.
        bool fast = LocalCacheManager.Exists(GameManager.PlayedTag);
        run.recorder = new ThrowRecorder(game.SceneHost);
        // Must come before the state change, since the recorder captures the random streams and
        // levels as they stand before the throw uses them.
        run.recorder.Cast(game, game.flightServices, fast);
        // CheckTap ran before this recorder existed, so the casting tap is added by hand; it is
        // stored as frame 0, counted from the cast.
        run.recorder.Tapped();
        if (fast) game.ChangeState(GameState.BeginFastFishing);
        else
        {
            LocalCacheManager.Save(GameManager.PlayedTag, true);
            game.ChangeState(GameState.BeginFishing);
        }
    }

    /// <summary>
    /// No frame has this number, so the first call works out its answer instead of returning the
    /// stored one.
    /// </summary>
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
            tapAnswer = tap.Pressed(host);
            // Reached once per frame at most, because repeated calls return the stored answer
            // above.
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
        // The bird is recognised by its object name alone, so renaming the object would turn a tap
        // on it into a cast. Without a camera the tap also counts as a cast.
        return hit != null && hit.GameObject.Name == "ui_AdBird";
    }

    private void ResetSleep()
    {
        game.girlAnimator?.SetBool(GirlAnimator.IsSleep, false);
        // The state is looked at when the minute is up, so a timer that runs out in mid-throw
        // leaves her awake.
        game.CallWaitForSeconds(60f, () =>
        {
            if (run.state is GameState.Waiting or GameState.Dialog) game.girlAnimator?.SetBool(GirlAnimator.IsSleep, true);
        });
    }
}
