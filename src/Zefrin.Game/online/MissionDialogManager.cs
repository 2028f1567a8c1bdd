using System.Globalization;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Online;

/// <summary>
/// The mission dialog, opened from the main screen: the current set with each mission's progress and bonus, a claim
/// button for each complete mission, and once all five are claimed the bonus for the whole set. Claims pay at once
/// and reach storage with the next progress save. The back key or the close button closes it; going to the
/// background closes it at once. The opener's callback runs once, after it has gone.
/// </summary>
public sealed class MissionDialogManager : MainSceneDialogManager
{
    /// <summary>
    /// What the mission dialog is opened with: what runs once it has closed, and what runs after every claim (the
    /// main screen looks at its mission marker again).
    /// </summary>
    public sealed record Request(Action? Closed, Action? Claimed)
    {
        public static readonly Request None = new(null, null);
    }

    /// <summary>The value-cache entry of the dialog's request; owned by this dialog.</summary>
    public static readonly CacheKey<Request> RequestKey = new("MissionDialogRequest");

    /// <summary>Played when a mission or the set bonus is claimed (the bonus sound of the daily bonus too).</summary>
    public const string ClaimSound = "Sounds/SE/se_28_bonus";

    /// <summary>Builds one mission row (the scene's row template).</summary>
    public Func<MissionNode>? missionNodeTemplate;

    /// <summary>The list the rows are placed in.</summary>
    public GameObject? content;

    public Button? allCompletedBonusButton;
    public Text? allCompletedBonusText;

    /// <summary>Shown once the set's bonus is claimed.</summary>
    public GameObject? clearObject;

    private readonly List<MissionNode> nodes = new();
    private Action callback = ActionExtensions.EmptyAction;
    private Action onClaimed = ActionExtensions.EmptyAction;

    protected override GameScenes DialogScene => GameScenes.MissionDialog;

    /// <summary>The rows, in the set's order.</summary>
    public IReadOnlyList<MissionNode> Nodes => nodes;

    /// <summary>Whether the dialog can open on this host (its scene is registered); the main screen hides its button otherwise.</summary>
    // A door to the running host: the static opener ShowDialog(callback) takes no host.
    public static bool IsAvailable => RunningHost.Current?.Scenes.IsRegistered(nameof(GameScenes.MissionDialog)) ?? false;

    /// <summary>
    /// Queues the dialog (category Other); when its turn comes the callbacks go into the value cache and the scene
    /// loads on top. Without the dialog's scene the callback runs at once, so the caller's flow goes on.
    /// <paramref name="claimed"/> runs after every claim.
    /// </summary>
    public static void ShowDialog(Action callback, Action? claimed = null)
    {
        callback ??= ActionExtensions.EmptyAction;
        if (!IsAvailable)
        {
            RunningHost.Current?.Log.Warning("The mission dialog is not registered; it was not opened.");
            callback();
            return;
        }
        OpenThroughQueue(GameScenes.MissionDialog, SceneType.Default, () => LocalCacheManager.Save(RequestKey, new Request(callback, claimed)));
    }

    protected override void Awake()
    {
        base.Awake();
        var request = LocalCacheManager.Load(RequestKey, Request.None);
        callback = request.Closed ?? ActionExtensions.EmptyAction;
        onClaimed = request.Claimed ?? ActionExtensions.EmptyAction;
        var missions = this.Manager<MissionManager>();
        if (missions != null)
        {
            foreach (var (id, value) in missions.Missions.ToList())
            {
                if (missions.Row(id) is not { } row) continue;
                var node = missionNodeTemplate?.Invoke();
                if (node == null) break;
                (content ?? GameObject).Children.Add(node.GameObject);
                nodes.Add(node);
                node.Initialize(row, value, () => Claim(node, id));
            }
        }
        int level = missions?.SetLevel() ?? 1;
        if (allCompletedBonusText != null) allCompletedBonusText.Value = NumberText.Points(this.Services().Words, GameLogic.AllMissionCompletedBonus(level));
        CheckCompletedBonus();
        PushBackAction();
    }

    /// <summary>A row's claim button: the row turns claimed, the mission pays, the set bonus and the main screen's marker are looked at again.</summary>
    private void Claim(MissionNode node, int id)
    {
        if (isHiding) return;
        node.Complete();
        if (MissionManager.MissionComplete(id)) this.Play().PlaySE(ClaimSound);
        CheckCompletedBonus();
        onClaimed();
    }

    /// <summary>The set bonus button is live only while every mission is claimed and the set's bonus is not.</summary>
    private void CheckCompletedBonus()
    {
        var button = allCompletedBonusButton;
        if (MissionManager.IsReceivableCompletedBonus)
        {
            clearObject?.SetActive(false);
            if (button == null) return;
            button.GameObject.SetActive(true);
            button.Interactable = true;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(ReceiveCompletedBonus);
            return;
        }
        if (button != null) button.Interactable = false;
        bool received = MissionManager.IsReceivedCompletedBonus;
        if (received) button?.GameObject.SetActive(false);
        clearObject?.SetActive(received);
    }

    private void ReceiveCompletedBonus()
    {
        if (isHiding) return;
        var button = allCompletedBonusButton;
        if (button != null)
        {
            button.Interactable = false;
            button.OnClick.RemoveAllListeners();
            button.GameObject.SetActive(false);
        }
        if (MissionManager.ReceiveCompletedBonus()) this.Play().PlaySE(ClaimSound);
        CheckCompletedBonus();
        onClaimed();
    }

    public override void OnHided() => FinishClosing(callback);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CloseImmediately(callback);
    }
}
