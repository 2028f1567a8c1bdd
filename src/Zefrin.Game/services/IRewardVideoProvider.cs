namespace Zefrin.Game.Services;

/// <summary>
/// A source of rewarded videos for <see cref="AdManager"/>: the game's own clip on the desktop, a scripted one in
/// tests, an ad network if one is ever plugged in. Events may be raised on any thread and at any moment relative to
/// the game's frames; the manager only records them and reacts in its own per-frame step.
/// </summary>
public interface IRewardVideoProvider
{
    /// <summary>Whether a video can be shown now.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts showing a video; the outcome arrives through the events.</summary>
    void Show();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    void OnPause(bool paused);

    /// <summary>The video is on screen.</summary>
    event Action? Opened;

    /// <summary>The video was closed (watched to its end or not).</summary>
    event Action? Closed;

    /// <summary>The video was watched far enough to earn the reward.</summary>
    event Action? Rewarded;

    /// <summary>The video could not be shown.</summary>
    event Action? Failed;
}
