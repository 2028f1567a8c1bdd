using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The ranking window after a flight, once the ranking is open: the five places around the player's own, with a
/// waiting indicator until they arrive (the upload this throw started is answered first) and a notice when the
/// server could not be reached. Opened outside the dialog queue; it lets taps through to the scene, where the play
/// flow's tap closes it and goes on to the result. Never opens without a configured ranking server.
/// </summary>
public sealed class RankingDialogManager : DialogManagerParent
{
    /// <summary>What the ranking window is opened with: whom to hand the window to once it is there (the opener closes it later).</summary>
    public sealed record Request(Action<RankingDialogManager>? Opened)
    {
        public static readonly Request None = new((Action<RankingDialogManager>?)null);
    }

    /// <summary>The value-cache entry the request waits under until the window wakes; owned by this dialog.</summary>
    public static readonly CacheKey<Request> RequestKey = new("RankingDialogRequest");

    /// <summary>Text ids of the window (title, waiting, could not load).</summary>
    public const int TitleTextId = 8301, WaitingTextId = 8304, FailedTextId = 8305;

    public GameObject? waitingObject;
    public GameObject? failedObject;

    /// <summary>Where the rows go.</summary>
    public GameObject? content;

    /// <summary>Makes one row.</summary>
    public Func<RankingNode>? rankingNodeTemplate;

    private readonly List<RankingNode> nodes = new();

    protected override GameScenes DialogScene => GameScenes.RankingDialog;

    /// <summary>The rows shown (empty until they arrived).</summary>
    public IReadOnlyList<RankingNode> Nodes => nodes;

    /// <summary>Whether the rows arrived.</summary>
    public bool IsFilled { get; private set; }


    /// <summary>
    /// Loads the window on top of the current scene; nothing when the ranking is unavailable. <paramref name="opened"/>
    /// is handed the window when it wakes.
    /// </summary>
    public static void ShowDialog(Action<RankingDialogManager>? opened = null)
    {
        if (!RankingManager.IsAvailable) return;
        OpenDirect(GameScenes.RankingDialog, SceneType.Default, () => LocalCacheManager.Save(RequestKey, new Request(opened)));
    }

    protected override void Awake()
    {
        base.Awake();
        LocalCacheManager.Load(RequestKey, Request.None).Opened?.Invoke(this);
        waitingObject?.SetActive(true);
        failedObject?.SetActive(false);
        if (RankingManager.Current is { } ranking) ranking.GetRanking(OnRows, OnFailed);
        else OnFailed();
    }

    private void OnRows(IReadOnlyList<RankingData> rows)
    {
        if (IsDestroyed) return;
        waitingObject?.SetActive(false);
        foreach (var row in rows)
        {
            var node = rankingNodeTemplate?.Invoke();
            if (node == null) break;
            (content ?? GameObject).Children.Add(node.GameObject);
            node.Initialize(row);
            nodes.Add(node);
        }
        IsFilled = true;
    }

    private void OnFailed()
    {
        if (IsDestroyed) return;
        waitingObject?.SetActive(false);
        failedObject?.SetActive(true);
    }

    /// <summary>End of the hide animation: one frame later the manager stops answering this window and the scene goes.</summary>
    public override void OnHided() => FinishClosing(() => RankingManager.Current?.CancelGetRanking());

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Discarded with the main scene (the next throw) before it closed: its fetch must call nobody.
        if (!IsHiding) RankingManager.Current?.CancelGetRanking();
    }
}

/// <summary>Turns its object steadily in real time: the waiting indicator of the online windows.</summary>
public sealed class WaitingSpinner : Component
{
    /// <summary>Degrees per real second (clockwise).</summary>
    public float degreesPerSecond = 270f;

    private float angle;

    protected override void Update()
    {
        angle = (angle - degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }
}
