using System.Globalization;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;

namespace Zefrin.Game.Play;

/// <summary>
/// One upgrade panel of the main scene: shows the level and the price of the next one, lets the player buy it when
/// affordable, or offers one level for a rewarded video. What a level costs is handed in by the play state machine.
/// </summary>
public sealed class Upgrade : Component
{
    public const int CostTextFormatId = 7001;
    public const string LevelMaxText = "LvMax";

    public Text? levelText;
    public Text? costText;
    public Button? upgradeButton;
    public GameObject? costObject;
    public GameObject? adObject;

    private int level = 1;
    private int levelLimit = -1;
    private Func<int, int> getCostFunc = static _ => 0;
    private Action<bool, int, int> onUpgrade = static (_, _, _) => { };
    private bool isAdUpgradable;
    private int lastOwnPoint;
    private Action adUpgradeCallback = ActionExtensions.EmptyAction;
    private bool tempInteractable;
    private string costTextFormat = "{0}";

    public int Level => level;
    public bool IsLevelMax => level >= levelLimit;
    public bool IsAdUpgradable => isAdUpgradable;

    /// <summary>The point manager the panel buys from; the scene's singleton unless set.</summary>
    public PointManager? pointManager;

    private PointManager? Points => pointManager ?? (PointManager.ExistsInstance ? PointManager.Instance : null);

    protected override void Awake() => costTextFormat = PlayServices.Word(CostTextFormatId);

    public void Initialize(int level, int levelLimit, Func<int, int> getCostFunc, Action<bool, int, int> onUpgrade)
    {
        this.level = level;
        this.levelLimit = levelLimit;
        this.getCostFunc = getCostFunc;
        this.onUpgrade = onUpgrade;
        upgradeButton?.OnClick.AddListener(_Upgrade);
        onUpgrade(true, 0, level);
        UpdateUI();
    }

    public int GetCost() => getCostFunc(level);

    /// <summary>Listener of the point event: sets the button from the points (or the open video offer).</summary>
    public void CheckUpgrade(int ownPoint)
    {
        if (level < levelLimit)
        {
            lastOwnPoint = ownPoint;
            SetInteractable(isAdUpgradable || ownPoint >= getCostFunc(level));
        }
        else
        {
            SetInteractable(false);
            if (levelText != null) levelText.Value = LevelMaxText;
        }
    }

    public void ChangeInteractable(bool interactable)
    {
        if (upgradeButton == null) return;
        if (!interactable)
        {
            tempInteractable = upgradeButton.Interactable;
            upgradeButton.Interactable = false;
        }
        else
        {
            upgradeButton.Interactable = tempInteractable;
        }
    }

    /// <summary>Offers the next level for a rewarded video.</summary>
    public void AdUpgradable(Action callback)
    {
        if (level >= levelLimit) return;
        isAdUpgradable = true;
        SetInteractable(true);
        adUpgradeCallback = callback;
        costObject?.SetActive(false);
        adObject?.SetActive(true);
    }

    public void UpdateUI()
    {
        if (levelText != null) levelText.Value = "Lv" + level.ToString(CultureInfo.InvariantCulture);
        if (costText != null) costText.Value = PlayServices.Format(costTextFormat, getCostFunc(level));
    }

    /// <summary>The button's click: buys the next level, or asks for the video when one is offered.</summary>
    internal void _Upgrade()
    {
        if (level >= levelLimit) return;
        if (isAdUpgradable)
        {
            AdManager.ShowRewardVideo(AdUpgrade);
            return;
        }
        int cost = getCostFunc(level);
        var points = Points;
        if (points == null || points.OwnPoint < cost) return;
        int from = level;
        level = from + 1;
        onUpgrade(false, from, from + 1);
        points.SubPoint(cost);
        PlayServices.PlaySE("Sounds/SE/se_up", 1);
        if (level < levelLimit) UpdateUI();
        else if (levelText != null) levelText.Value = LevelMaxText;
    }

    private void AdUpgrade(bool result)
    {
        if (!result) return;
        int from = level;
        level = from + 1;
        onUpgrade(false, from, from + 1);
        isAdUpgradable = false;
        costObject?.SetActive(true);
        adObject?.SetActive(false);
        CheckUpgrade(lastOwnPoint);
        adUpgradeCallback();
        PlayServices.PlaySE("Sounds/SE/se_up", 1);
        if (level < levelLimit) UpdateUI();
        else if (levelText != null) levelText.Value = LevelMaxText;
        Services.AnalyticsManager.ShowAd(AdManager.AdTypeUpgrade);
    }

    private void SetInteractable(bool value)
    {
        if (upgradeButton != null) upgradeButton.Interactable = value;
    }
}
