using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// One day of the daily bonus dialog: the day's label, its amount and a collect button. A day is either the one
/// to collect now (button live) or a day to look at (button hidden; amount hidden once the day is received).
/// </summary>
public sealed class DailyBonusNode : Component
{
    public Text? nameText;
    public Text? bonusText;
    public Button? button;
    /// <summary>The tick shown on a received day (optional).</summary>
    public GameObject? receivedMark;

    private Action callback = ActionExtensions.EmptyAction;
    private bool received;

    /// <summary>The day was collected (now or earlier).</summary>
    public bool IsReceived => received;

    /// <summary>The day that can be collected now: the button calls <paramref name="callback"/> (at most once).</summary>
    public void Initialize(string name, string bonus, Action callback)
    {
        this.callback = callback;
        received = false;
        SetText(nameText, name);
        SetText(bonusText, bonus);
        SetShown(bonusText, true);
        receivedMark?.SetActive(false);
        if (button != null)
        {
            button.GameObject.SetActive(true);
            button.Interactable = true;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnButton);
        }
    }

    /// <summary>A day to look at: an amount still to come, or a received day without its amount.</summary>
    public void Initialize(string name, string bonus, bool isReceived)
    {
        callback = ActionExtensions.EmptyAction;
        received = isReceived;
        SetText(nameText, name);
        SetText(bonusText, bonus);
        SetShown(bonusText, !isReceived);
        receivedMark?.SetActive(isReceived);
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.Interactable = false;
            button.GameObject.SetActive(false);
        }
    }

    /// <summary>The day has just been collected: the button goes dead and away, the amount gives way to the tick.</summary>
    public void Received()
    {
        received = true;
        callback = ActionExtensions.EmptyAction;
        if (button != null)
        {
            button.Interactable = false;
            button.GameObject.SetActive(false);
        }
        SetShown(bonusText, false);
        receivedMark?.SetActive(true);
    }

    private void OnButton()
    {
        if (received) return;
        var act = callback;
        callback = ActionExtensions.EmptyAction;
        act();
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static void SetShown(Component? c, bool shown) => c?.GameObject.SetActive(shown);
}
