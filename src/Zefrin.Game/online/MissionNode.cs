using System.Globalization;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Online;

/// <summary>
/// One mission in the mission dialog: its name, its progress as "shown/target" with a bar, its bonus, and the claim
/// button (live only once the target is reached) or the claimed marker.
/// </summary>
public sealed class MissionNode : Component
{
    /// <summary>Text id of the progress format: {0} the shown count, {1} the target.</summary>
    public static readonly int TextFormatId = 6001;

    public Text? nameText, countText, bonusText;
    public Button? button;
    public GameObject? clearObject;
    public GaugeX? gauge;

    private Action callback = ActionExtensions.EmptyAction;
    private bool claimed;

    /// <summary>The mission row shown.</summary>
    public MissionData? Data { get; private set; }

    /// <summary>The row shows a claimed mission.</summary>
    public bool IsClaimed => claimed;

    /// <summary>Fills the row for <paramref name="data"/> at mission value <paramref name="count"/>; the claim button runs <paramref name="callback"/> once.</summary>
    public void Initialize(MissionData data, int count, Action callback)
    {
        Data = data;
        this.callback = callback ?? ActionExtensions.EmptyAction;
        int norma = Math.Max(1, data.normaCount);
        var words = this.Services().Words;
        if (nameText != null) nameText.Value = data.Category.ToMissionName(words, data.normaCount);
        if (bonusText != null) bonusText.Value = NumberText.Points(words, GameLogic.MissionBonus(data.level));
        string format = this.Play().Word(TextFormatId);
        if (count < 0)
        {
            SetCount(format, data.normaCount, data.normaCount);
            gauge?.Initialize(1f);
            Complete();
            return;
        }
        claimed = false;
        SetCount(format, Math.Min(count, data.normaCount), data.normaCount);
        gauge?.Initialize(Math.Min(1f, count / (float)norma));
        clearObject?.SetActive(false);
        if (button != null)
        {
            button.GameObject.SetActive(true);
            button.Interactable = count >= data.normaCount;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnButton);
        }
    }

    /// <summary>Turns the row into a claimed row: the button goes dead and away, the marker shows.</summary>
    public void Complete()
    {
        claimed = true;
        callback = ActionExtensions.EmptyAction;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.Interactable = false;
            button.GameObject.SetActive(false);
        }
        clearObject?.SetActive(true);
    }

    private void OnButton()
    {
        if (claimed || button is { Interactable: false }) return;
        var act = callback;
        callback = ActionExtensions.EmptyAction;
        act();
    }

    private void SetCount(string format, int shown, int target)
    {
        if (countText != null) countText.Value = TextFormat.SafeFormat(format, NumberText.Count(shown), NumberText.Count(target));
    }
}
