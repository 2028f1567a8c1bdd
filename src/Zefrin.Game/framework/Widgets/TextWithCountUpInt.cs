using System.Globalization;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// A label that rolls an integer from the value it shows to a new one. The count runs in double precision and
/// ends exactly on the target; a new change first stops the running count.
/// </summary>
public class TextWithCountUpInt : Text
{
    private int value;
    private RoutineHandle? routine;

    /// <summary>The number shown or being counted to the last shown value.</summary>
    public int CurrentValue => value;

    /// <summary>Shows <paramref name="newValue"/> at once, through <paramref name="format"/> ("{0}" receives it).</summary>
    public void ChangeValue(string format, int newValue)
    {
        this.SafeStopRoutine(routine);
        routine = null;
        value = newValue;
        Show(format, value);
    }

    /// <summary>
    /// Counts from the shown value to <paramref name="toValue"/> over <paramref name="duration"/> seconds of smoothed
    /// game time; an inactive label shows the target at once.
    /// </summary>
    public void CountUpAnimation(string format, int toValue, float duration)
    {
        this.SafeStopRoutine(routine);
        routine = null;
        if (!IsActiveAndEnabled)
        {
            value = toValue;
            Show(format, value);
            return;
        }
        int old = value;
        routine = this.CallLerpSmooth(duration, t =>
        {
            double clamped = Math.Clamp(t, 0f, 1f);
            value = t >= 1f ? toValue : (int)(old + (toValue - (double)old) * clamped);
            Show(format, value);
        });
    }

    private void Show(string format, int number) => Value = FormatSafe(format, number);

    /// <summary>Fills "{0}" with the number; a format with other placeholders shows them as they are instead of failing.</summary>
    internal static string FormatSafe(string format, int number)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, number); }
        catch (FormatException) { return format.Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal); }
    }
}
