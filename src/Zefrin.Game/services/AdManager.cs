using System.Text.RegularExpressions;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Services;

/// <summary>
/// Rewarded videos: the player watches one and gets a multiplied result, a multiplied comeback bonus or a free
/// upgrade level. One per host, on the persistent object, over a <see cref="IRewardVideoProvider"/> (the game's own
/// clip on the desktop). The provider's events only set flags; the per-frame step turns them into exactly one answer
/// per request, on the main thread. While a video is on screen the game's music is paused, its effects stopped and
/// the game clock stands still.
/// </summary>
public sealed partial class AdManager : SceneSingleton<AdManager>
{
    public const string AdTypeResultBonus = "resultBonus";
    public const string AdTypeComebackBonus = "comebackBonus";
    public const string AdTypeUpgrade = "upgrade";

    /// <summary>Frames to wait for the reward event after the video was closed.</summary>
    public readonly int ASYNC_FRAME_LIMIT = 60;

    public int async_frame_count;
    private Action<bool>? rewardAdCallback;
    private volatile bool rewardAdOpen, rewardAdClose, rewardAdFinish;
    private bool pending;

    public AdManager(IRewardVideoProvider provider, string? appKey = null)
    {
        Provider = provider ?? throw new ArgumentNullException(nameof(provider));
        AppKey = appKey;
    }

    public IRewardVideoProvider Provider { get; }

    /// <summary>The application key with an ad network, from the settings file ("adAppKey"); unused by the game's own clip.</summary>
    public string? AppKey { get; }

    /// <summary>A request is waiting for its answer.</summary>
    public bool IsPending => pending;

    /// <summary>Whether a key has the form an ad network's application key takes: eight hexadecimal digits.</summary>
    public static bool IsValidAppKey(string? key) => key != null && AppKeyPattern().IsMatch(key);

    [GeneratedRegex("^[0-9A-Fa-f]{8}$")]
    private static partial Regex AppKeyPattern();

    /// <summary>Whether a video can be shown now; false when the host has no manager.</summary>
    public static bool IsLoadedRewardVideo() => ExistsInstance && Instance!.Provider.IsAvailable;

    /// <summary>
    /// Shows a video and calls <paramref name="callback"/> exactly once: true when it was watched to its reward,
    /// false when none is available (at once), it failed or it was closed early.
    /// </summary>
    public static void ShowRewardVideo(Action<bool> callback)
    {
        if (!ExistsInstance)
        {
            callback?.Invoke(false);
            return;
        }
        Instance!.Show(callback);
    }

    /// <summary>
    /// <see cref="ShowRewardVideo"/> with the game's clock on <paramref name="host"/> standing still until the answer;
    /// the clock runs again before <paramref name="callback"/> is told it.
    /// </summary>
    public static void ShowRewardVideoWithTheGameStopped(Engine.Hosting.GameHost host, Action<bool> callback)
    {
        host.Time.TimeScale = 0f;
        ShowRewardVideo(watched =>
        {
            host.Time.TimeScale = 1f;
            callback(watched);
        });
    }

    /// <summary>A video request is waiting for its answer on this host.</summary>
    public static bool IsShowingRewardVideo => ExistsInstance && Instance!.IsPending;

    /// <summary>
    /// Runs <paramref name="action"/> once no video is waiting for its answer: at once, or from a routine of
    /// <paramref name="owner"/>. A dialog that closes while its video still plays moves on only after the reward is in.
    /// </summary>
    public static void WhenAnswered(Engine.Objects.Component owner, Action action)
    {
        if (!IsShowingRewardVideo) action();
        else owner.StartRoutine(AfterAnswer(action));
    }

    private static IEnumerator<Engine.Routines.Wait> AfterAnswer(Action action)
    {
        yield return Engine.Routines.Wait.Until(() => !IsShowingRewardVideo);
        action();
    }

    protected override void Awake()
    {
        if (CheckInstance()) return;
        Provider.Opened += OnOpened;
        Provider.Closed += OnClosed;
        Provider.Failed += OnClosed;
        Provider.Rewarded += OnRewarded;
        if (!string.IsNullOrEmpty(AppKey) && !IsValidAppKey(AppKey))
            Log.Warning("The ad application key in the settings file is not eight hexadecimal digits; it is ignored.");
    }

    private void OnOpened() => rewardAdOpen = true;
    private void OnClosed() => rewardAdClose = true;
    private void OnRewarded() => rewardAdFinish = true;

    /// <summary>Starts a request on this manager (see <see cref="ShowRewardVideo"/>); a new request replaces a pending one.</summary>
    public void Show(Action<bool>? callback)
    {
        rewardAdCallback = callback;
        if (callback == null || ReferenceEquals(callback, ActionExtensions.EmptyActionBool)) return;
        if (!Provider.IsAvailable)
        {
            pending = false;
            callback(false);
            return;
        }
        rewardAdFinish = false;
        rewardAdOpen = false;
        rewardAdClose = false;
        async_frame_count = 0;
        pending = true;
        Provider.Show();
    }

    /// <summary>Every frame, whatever the time scale: the flags become the pause of the game and the one answer.</summary>
    protected override void Update()
    {
        if (rewardAdOpen)
        {
            rewardAdOpen = false;
            PauseGame();
        }
        else if (rewardAdClose)
        {
            if (rewardAdFinish)
            {
                rewardAdClose = false;
                RewardAdCallbackClose(true);
            }
            else if (async_frame_count < ASYNC_FRAME_LIMIT) async_frame_count++;
            else
            {
                rewardAdClose = false;
                RewardAdCallbackClose(false);
            }
        }
    }

    private void RewardAdCallbackClose(bool success)
    {
        if (success) GameDataManager.GameData.adCount = Saturating.Add(GameDataManager.GameData.adCount, 1);
        ResumeGame();
        var callback = rewardAdCallback ?? ActionExtensions.EmptyActionBool;
        rewardAdCallback = null;
        pending = false;
        callback(success);
    }

    private void PauseGame()
    {
        if (this.Mixer() is { } sound)
        {
            sound.PauseBGM();
            sound.StopSE();
        }
        Time.TimeScale = 0f;
    }

    private void ResumeGame()
    {
        this.Mixer()?.ReplayBGM();
        Time.TimeScale = 1f;
    }

    protected override void OnApplicationPause(bool paused) => Provider.OnPause(paused);

    protected override void OnDestroy()
    {
        Provider.Opened -= OnOpened;
        Provider.Closed -= OnClosed;
        Provider.Failed -= OnClosed;
        Provider.Rewarded -= OnRewarded;
        base.OnDestroy();
    }
}
