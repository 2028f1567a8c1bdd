using System.Globalization;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;

namespace Zefrin.Game.Play;

/// <summary>
/// One upgrade panel (fishing rod, bait, daughter, ship): shows the level and the next level's price, lets the
/// player buy it when affordable, or offers one level for a rewarded video. What a level costs and means is
/// handed in by <see cref="Initialize"/>.
/// </summary>
public class Upgrade : Component, IPointerDownHandler, IPointerClickHandler
{
    public const int CostTextFormatId = 7001;
    public const string UpSound = "Sounds/SE/se_up";

    /// <summary>The gentle "uh-uh" of a press on a level the player cannot afford yet.</summary>
    public const string DeniedSound = "Sounds/SE/se_32_denied";

    public Text? levelText;
    public Text? costText;
    public Button? upgradeButton;
    public GameObject? costObject;
    public GameObject? adObject;
    public int level = 1;
    public int levelLimit = -1;
    public Func<int, int> getCostFunc = static _ => 0;
    public Action<bool, int, int> onUpgrade = static (_, _, _) => { };
    public bool isAdUpgradable;
    public int lastOwnPoint;
    public Action adUpgradeCallback = static () => { };
    public bool tempInteractable;

    /// <summary>The localized price format (text id <see cref="CostTextFormatId"/>); the scene sets it from the word list.</summary>
    public string costTextFormat = "{0}";

    /// <summary>The level's word (text id <see cref="PlayWords.LevelId"/>) and the last level's; the scene sets them from the word list.</summary>
    public string levelTextFormat = "Lv{0}", maxLevelText = "LvMax";

    /// <summary>Plays a one-shot sound by path; the scene wires the sound manager.</summary>
    public Action<string> playSE = static _ => { };

    /// <summary>Where the price is paid from: the point counter of the scene that built the panel (none: nothing can be bought).</summary>
    public PointManager? pointManager;

    /// <summary>Shows a rewarded video and reports whether it was watched to its reward.</summary>
    public Action<Action<bool>> showRewardVideo = AdManager.ShowRewardVideo;

    /// <summary>Told the ad type after a level was won by video (analytics listens here).</summary>
    public Action<string> onAdShown = static _ => { };

    private bool listening;
    private bool deniedAtPress;

    public int Level => level;
    public bool IsLevelMax => level >= levelLimit;

    /// <summary>Sets the panel up from the progress record; tells <paramref name="onUpgrade"/> the starting level.</summary>
    public void Initialize(int level, int levelLimit, Func<int, int> getCostFunc, Action<bool, int, int>? onUpgrade)
    {
        this.level = level;
        this.levelLimit = levelLimit;
        this.getCostFunc = getCostFunc ?? throw new ArgumentNullException(nameof(getCostFunc));
        this.onUpgrade = onUpgrade ?? (static (_, _, _) => { });
        if (upgradeButton != null && !listening)
        {
            upgradeButton.OnClick.AddListener(_Upgrade);
            listening = true;
        }
        this.onUpgrade(true, 0, level);
        UpdateUI();
    }

    public int GetCost() => getCostFunc(level);

    /// <summary>On every point change: the button responds when the level is affordable (or offered for a video).</summary>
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
            SetLevelText(maxLevelText);
        }
    }

    /// <summary>false: remembers the button's state and makes it unresponsive; true: gives the remembered state back.</summary>
    public void ChangeInteractable(bool interactable)
    {
        if (upgradeButton == null) return;
        if (!interactable)
        {
            tempInteractable = upgradeButton.Interactable;
            upgradeButton.Interactable = false;
        }
        else upgradeButton.Interactable = tempInteractable;
    }

    /// <summary>Offers the next level for a rewarded video.</summary>
    public void AdUpgradable(Action? callback)
    {
        if (level >= levelLimit) return;
        isAdUpgradable = true;
        SetInteractable(true);
        adUpgradeCallback = callback ?? (static () => { });
        costObject?.SetActive(false);
        adObject?.SetActive(true);
    }

    public void UpdateUI()
    {
        SetLevelText(NumberText.Counted(levelTextFormat, level));
        if (costText != null) costText.Value = NumberText.Points(costTextFormat, getCostFunc(level));
    }

    /// <summary>The button's click: buys the next level, or asks for the video when it is offered.</summary>
#pragma warning disable IDE1006 // IDE1006: the game's own name for this member, used as written across the game.
    public void _Upgrade()
#pragma warning restore IDE1006
    {
        if (level >= levelLimit) return;
        if (isAdUpgradable)
        {
            showRewardVideo(AdUpgrade);
            return;
        }
        var points = pointManager;
        int cost = getCostFunc(level);
        if (points == null || points.OwnPoint < cost) return;
        int from = level;
        level = from + 1;
        onUpgrade(false, from, level);
        points.SubPoint(cost);
        playSE(UpSound);
        AfterLevelChange();
    }

    /// <summary>
    /// A press on the panel. The button buys; while it is unresponsive because the next level costs more than the
    /// player has, the press says so with <see cref="DeniedSound"/> (a maxed panel or a video offer stays quiet).
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        // decided at the press: a click that buys the level leaves the button unresponsive, and must not say no
        if (deniedAtPress) playSE(DeniedSound);
        deniedAtPress = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        deniedAtPress = false;
        if (upgradeButton == null || upgradeButton.IsInteractable() || level >= levelLimit || isAdUpgradable) return;
        var points = pointManager;
        deniedAtPress = points != null && points.OwnPoint < getCostFunc(level);
    }

    /// <summary>The rewarded video's result: a watched video gives the level without taking points.</summary>
    public void AdUpgrade(bool result)
    {
        if (!result) return;
        int from = level;
        level = from + 1;
        onUpgrade(false, from, level);
        isAdUpgradable = false;
        costObject?.SetActive(true);
        adObject?.SetActive(false);
        CheckUpgrade(lastOwnPoint);
        adUpgradeCallback();
        playSE(UpSound);
        AfterLevelChange();
        onAdShown(AdManager.AdTypeUpgrade);
    }

    private void AfterLevelChange()
    {
        if (level < levelLimit) UpdateUI();
        else SetLevelText(maxLevelText);
    }

    private void SetInteractable(bool value)
    {
        if (upgradeButton != null) upgradeButton.Interactable = value;
    }

    private void SetLevelText(string text)
    {
        if (levelText != null) levelText.Value = text;
    }
}
