using System.Globalization;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The daily bonus of the start-up chain: the seven days of the cycle, today's day collectable once per local
/// calendar day. The cycle position is the number of bonuses collected so far modulo seven, so a missed day does
/// not start the cycle again: the next collection pays the next day. The amount goes to the points at once; the
/// back key (or the close button, shown after collecting) closes the dialog, and an uncollected bonus stays due.
/// When the app goes to the background the dialog closes at once and the caller is told through the
/// immediate-close callback, so that the chain can offer it again on return.
/// </summary>
public sealed class DailyBonusDialogManager : MainSceneDialogManager
{
    public const int DayTextFormatId = 8001;
    public const int TitleTextId = 8002;
    public const int MessageTextId = 8003;
    public const int CollectTextId = 8004;
    /// <summary>
    /// What the daily bonus dialog calls: after it has closed, or when it was closed because the app went away; and
    /// the main scene that opened it, whose levels the amounts follow, whose points it pays and whose save it runs
    /// (none: the record's levels and points, and the record's save).
    /// </summary>
    public sealed record Request(Action? Closed, Action? ImmediateClose)
    {
        public GameManager? Game { get; init; }

        public static readonly Request None = new(null, null);
    }

    /// <summary>The value-cache entry the request waits under until the dialog wakes; owned by this dialog.</summary>
    public static readonly CacheKey<Request> RequestKey = new("DailyBonusDialogRequest");
    /// <summary>Played when a bonus is collected (the comeback bonus uses it too).</summary>
    public const string BonusSound = "Sounds/SE/se_28_bonus";

    /// <summary>Builds one day's row (the scene's row template).</summary>
    public Func<DailyBonusNode>? dailyBonusNodeTemplate;
    /// <summary>The list the rows are placed in.</summary>
    public GameObject? content;
    /// <summary>The close button, hidden until the bonus is collected.</summary>
    public GameObject? hideButton;

    private readonly List<DailyBonusNode> nodes = new();
    private Action callback = ActionExtensions.EmptyAction;
    private Action immediateCloseCallback = ActionExtensions.EmptyAction;
    private bool collected;
    private GameManager? game;

    protected override GameScenes DialogScene => GameScenes.DailyBonusDialog;

    /// <summary>The seven rows, day 1 first.</summary>
    public IReadOnlyList<DailyBonusNode> Nodes => nodes;

    /// <summary>
    /// Queues the dialog. <paramref name="callback"/> runs after it has closed normally,
    /// <paramref name="immediateCloseCallback"/> when it was closed because the app went to the background;
    /// <paramref name="game"/> is the main scene the bonus is collected in.
    /// </summary>
    public static void ShowDialog(Action callback, Action immediateCloseCallback, GameManager? game = null) =>
        OpenThroughQueue(GameScenes.DailyBonusDialog, SceneType.Default, () =>
            LocalCacheManager.Save(RequestKey, new Request(callback, immediateCloseCallback) { Game = game }));

    /// <summary>The cycle's day index 0..6 for a count of collected bonuses (a broken negative count starts at day 1).</summary>
    public static int TodayIndex(int dailyBonusCount) => dailyBonusCount < 0 ? 0 : dailyBonusCount % Const.DailyBonusCount;

    protected override void Awake()
    {
        base.Awake();
        var request = LocalCacheManager.Load(RequestKey, Request.None);
        callback = request.Closed ?? ActionExtensions.EmptyAction;
        immediateCloseCallback = request.ImmediateClose ?? ActionExtensions.EmptyAction;
        game = request.Game;
        hideButton?.SetActive(false);

        var data = GameDataManager.GameData;
        int total = game?.TotalLevel ?? data.fishingRodLevel + data.powerLevel + data.bounceLevel + data.comebackBonusLevel;
        int today = TodayIndex(data.dailyBonusCount);
        bool receivable = data.IsReceivableDailyBonus;
        string label = this.Play().Word(DayTextFormatId);
        for (int i = 0; i < Const.DailyBonusCount; i++)
        {
            var node = dailyBonusNodeTemplate?.Invoke();
            if (node == null) break;
            (content ?? GameObject).Children.Add(node.GameObject);
            nodes.Add(node);
            int day = i + 1;
            int bonus = GameLogic.DailyBonus(total, day);
            string amount = NumberText.Points(this.Services().Words, bonus);
            if (i == today && receivable)
            {
                node.Initialize(TextFormat.SafeFormat(label, today + 1), amount, () => Collect(node, bonus));
            }
            else
            {
                // Days before today's place in the cycle are received; once today's is collected the place has
                // moved on to tomorrow, which still shows its amount.
                node.Initialize(TextFormat.SafeFormat(label, day), amount, i < today);
            }
        }
        PushBackAction();
    }

    /// <summary>Today's row was pressed: pays the day, advances the cycle, marks the row, shows the close button.</summary>
    private void Collect(DailyBonusNode node, int bonus)
    {
        if (collected || isHiding) return;
        var data = GameDataManager.GameData;
        if (!data.IsReceivableDailyBonus) return; // collected elsewhere today (another dialog, a clock set back)
        collected = true;
        if (game?.pointManager is { } pointCounter) pointCounter.AddPoint(bonus);
        else data.point = (int)Math.Clamp((long)data.point + bonus, 0, int.MaxValue);
        data.dailyBonusCount = Saturating.Add(data.dailyBonusCount, 1);
        data.lastDailyBonusTime = GameTime.ToInstant(LiveHost.WallClock.UtcNow);
        node.Received();
        this.Play().PlaySE(BonusSound);
        hideButton?.SetActive(true);
        // Written at once, so that a run that ends without a save cannot offer the same day again.
        if (game != null) game.SaveData();
        else GameDataManager.SaveGameData();
    }

    public override void OnHided() => FinishClosing(callback);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CloseImmediately(immediateCloseCallback);
    }
}
