using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>The run-time state of one throw, shared by <see cref="GameManager"/> and its parts; nothing else reads it.</summary>
internal sealed class ThrowRun
{
    public GameState state = GameState.None;
    /// <summary>What the manager's Update does in the current state.</summary>
    public Action updateAction = ActionExtensions.EmptyAction;
    public bool isOpening = true;
    public bool isLandmarkEnd;
    public bool isFirstLandmarkEnd;
    public bool isShowingAdUpgrade;
    public bool isNewRecord;
    public bool isPause;
    public AngleType angleType;
    public bool resultShown;
    /// <summary>The finished flight's credit, so it counts once.</summary>
    public readonly ThrowCredit credit = new();
    public bool destroyed;
    /// <summary>The panels and points are set up on the first enable only.</summary>
    public bool initialized;
    /// <summary>The recording of this throw, from its cast on (null before the cast and in a played-back throw).</summary>
    public ThrowRecorder? recorder;
    /// <summary>The recorded throw this scene plays back (null in a throw of the player's).</summary>
    public ReplayPlayback? replay;
    /// <summary>This throw's finished recording, for watching it again from the result.</summary>
    public Data.ThrowReplay? recorded;
    /// <summary>The ranking window the result opened (null until it is there, and without a ranking).</summary>
    public Online.RankingDialogManager? ranking;
}
