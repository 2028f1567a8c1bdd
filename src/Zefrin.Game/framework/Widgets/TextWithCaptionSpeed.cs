using System.Globalization;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// A label that reveals its caption character by character at <see cref="intervalForCharacterDisplay"/> seconds
/// per character, in real time (it goes on while the game is paused). <see cref="ImmidiateEnd"/> shows the
/// whole caption at once; each caption's own callback runs once, when that caption ends.
/// </summary>
public abstract class TextWithCaptionSpeedParent : Text
{
    /// <summary>Raised whenever a caption has been revealed completely.</summary>
    public readonly UIEvent onEndChangingCaption = new();

    public float intervalForCharacterDisplay = 0.05f;
    private bool isChangingCaption;
    private float timeUntilDisplay;
    protected string currentText = "";
    private double timeElapsed = 1;
    private int lastUpdateCharacter = -1;
    private int textLength;
    private Action captionCallback = ActionExtensions.EmptyAction;

    public bool IsChangingCaption => isChangingCaption;

    public float TimeUnitlDisplay => timeUntilDisplay;

    /// <summary>Shows the first <paramref name="displayCharacterCount"/> characters of <paramref name="currentText"/>.</summary>
    protected abstract void UpdateText(string currentText, int displayCharacterCount);

    public void BeginChangingCaption(string text, float interval) => BeginChangingCaption(text, interval, null);
    public void BeginChangingCaption(float interval) => BeginChangingCaption(PlainCurrent, interval, null);
    public void BeginChangingCaption(float interval, Action? callback) => BeginChangingCaption(PlainCurrent, interval, callback);
    public void BeginChangingCaption(string text) => BeginChangingCaption(text, intervalForCharacterDisplay, null);
    public void BeginChangingCaption() => BeginChangingCaption(PlainCurrent, intervalForCharacterDisplay, null);
    public void BeginChangingCaption(Action? callback) => BeginChangingCaption(PlainCurrent, intervalForCharacterDisplay, callback);
    public void BeginChangingCaption(string text, Action? callback) => BeginChangingCaption(text, intervalForCharacterDisplay, callback);

    public void BeginChangingCaption(string text, float interval, Action? callback)
    {
        // A caption cut short by a new one ends without its callback: each callback belongs to its own caption.
        intervalForCharacterDisplay = interval;
        currentText = text ?? "";
        isChangingCaption = true;
        captionCallback = callback ?? ActionExtensions.EmptyAction;
        textLength = new StringInfo(currentText).LengthInTextElements;
        timeUntilDisplay = intervalForCharacterDisplay * textLength;
        timeElapsed = Host?.Time.RealtimeSinceStartup ?? 0;
        lastUpdateCharacter = -1;
    }

    private string PlainCurrent => currentText.Length > 0 ? currentText : Value;

    protected override void Update()
    {
        if (!isChangingCaption) return;
        double now = Time.RealtimeSinceStartup;
        float progress = timeUntilDisplay > 0 ? (float)Math.Clamp((now - timeElapsed) / timeUntilDisplay, 0, 1) : 1f;
        int count = (int)(progress * textLength);
        if (count == lastUpdateCharacter) return;
        UpdateText(currentText, count);
        lastUpdateCharacter = count;
        if (count == textLength) ImmidiateEnd();
    }

    /// <summary>Ends the reveal: raises the end event, runs this caption's callback, shows the whole caption.</summary>
    public void ImmidiateEnd()
    {
        if (!isChangingCaption) return;
        isChangingCaption = false;
        var done = captionCallback;
        captionCallback = ActionExtensions.EmptyAction;
        onEndChangingCaption.Invoke(Host?.Log);
        try { done(); }
        catch (Exception e) { Host?.Log.Error($"Caption callback failed: {e}"); }
        Value = currentText;
    }

    /// <summary>The first <paramref name="count"/> text elements (so a character made of two code units is never split).</summary>
    protected static (string Shown, string Hidden) Split(string text, int count)
    {
        var info = new StringInfo(text);
        count = Math.Clamp(count, 0, info.LengthInTextElements);
        if (count == 0) return ("", text);
        var shown = info.SubstringByTextElements(0, count);
        return (shown, text[shown.Length..]);
    }
}

/// <summary>Reveals the caption by showing its first characters.</summary>
public class TextWithCaptionSpeed : TextWithCaptionSpeedParent
{
    protected override void UpdateText(string currentText, int displayCharacterCount) => Value = Split(currentText, displayCharacterCount).Shown;
}

/// <summary>Reveals the caption by making the rest transparent, so the laid-out size never changes while it reveals.</summary>
public class RichTextWithCaptionSpeed : TextWithCaptionSpeedParent
{
    protected override void UpdateText(string currentText, int displayCharacterCount)
    {
        var (shown, rest) = Split(currentText, displayCharacterCount);
        Value = shown + "<color=#ffffff00>" + rest + "</color>";
    }
}
