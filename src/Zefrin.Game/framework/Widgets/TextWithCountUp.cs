using System.Globalization;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>Shared parts of the count-up labels: the running count and safe formatting.</summary>
public abstract class CountUpText : Text
{
    protected RoutineHandle? routine;

    protected void StopCount()
    {
        this.SafeStopRoutine(routine);
        routine = null;
    }

    protected void Show(string format, object value) => Value = TextFormat.SafeFormat(format, value);

    /// <summary>Whether a count can run (the label is live, active and enabled); otherwise counts jump to their end.</summary>
    protected bool CanAnimate => Host != null && IsActiveAndEnabled;

    /// <summary>old + (to − old) × t in single precision, t clamped, truncated toward zero.</summary>
    internal static int LerpInt(int old, int to, float t)
    {
        float v = old + (to - (float)old) * Math.Clamp(t, 0f, 1f);
        return (int)Math.Clamp(MathF.Truncate(v), int.MinValue, int.MaxValue);
    }
}

/// <summary>Rolls a number between two ends given by the caller; it keeps no value of its own.</summary>
public class TextWithCountUp : CountUpText
{
    public void CountUpAnimation(string format, int oldCount, int count, float duration)
    {
        StopCount();
        if (!CanAnimate)
        {
            Show(format, count);
            return;
        }
        routine = this.CallLerpSmooth(duration, t => Show(format, LerpInt(oldCount, count, t)), () => Show(format, count));
    }

    public void CountUpAnimation(string format, float oldCount, float count, float duration)
    {
        StopCount();
        if (!CanAnimate)
        {
            Show(format, count);
            return;
        }
        routine = this.CallLerpSmooth(duration, t => Show(format, oldCount + (count - oldCount) * t), () => Show(format, count));
    }
}

/// <summary>
/// Shows an integer and rolls it to a new one. The roll is computed in double (exact for every int) and ends
/// exactly on the target; a new roll starts from the value shown.
/// </summary>
public class TextWithCountUpInt : CountUpText
{
    public int value;

    public void ChangeValue(string format, int value)
    {
        StopCount();
        this.value = value;
        Show(format, value);
    }

    public void CountUpAnimation(string format, int toValue, float duration)
    {
        StopCount();
        if (!CanAnimate)
        {
            value = toValue;
            Show(format, toValue);
            return;
        }
        int old = value;
        routine = this.CallLerpSmooth(duration, t =>
        {
            // In single precision large counts would land beside their target; double holds every int exactly.
            double v = old + ((double)toValue - old) * Math.Clamp(t, 0f, 1f);
            value = t >= 1f ? toValue : (int)Math.Truncate(v);
            Show(format, value);
        });
    }
}

/// <summary>Shows a float and rolls it to a new one (not rounded).</summary>
public class TextWithCountUpFloat : CountUpText
{
    public float value;

    public void ChangeValue(string format, float value)
    {
        StopCount();
        this.value = value;
        Show(format, value);
    }

    public void CountUpAnimation(string format, float toValue, float duration)
    {
        StopCount();
        if (!CanAnimate)
        {
            value = toValue;
            Show(format, toValue);
            return;
        }
        float old = value;
        routine = this.CallLerpSmooth(duration, t =>
        {
            value = old + (toValue - old) * t;
            Show(format, value);
        });
    }
}

/// <summary>Shows a large number (in the configured form) and rolls it to a new one.</summary>
public class TextWithCountUpInfiniteFloat : CountUpText
{
    public bool isFloat = true;
    public bool isChineseNumerals;
    public uint decimalCount = 1;
    public int minUnitIndex = 3;
    public InfiniteFloat value;

    public string NumberText(InfiniteFloat v) => (isFloat, isChineseNumerals) switch
    {
        (true, true) => v.ToChineseNumerals(),
        (true, false) => v.ToString(),
        (false, true) => v.ToChineseNumeralsInt(),
        _ => v.ToStringInt(decimalCount, minUnitIndex),
    };

    public void ChangeValue(string format, InfiniteFloat value)
    {
        StopCount();
        this.value = value;
        Show(format, NumberText(value));
    }

    public void CountUpAnimation(string format, InfiniteFloat toValue, float duration)
    {
        StopCount();
        if (!CanAnimate)
        {
            value = toValue;
            Show(format, NumberText(toValue));
            return;
        }
        var old = value;
        routine = this.CallLerpSmooth(duration, t =>
        {
            value = t >= 1f ? toValue : InfiniteFloat.Lerp(old, toValue, t);
            Show(format, NumberText(value));
        });
    }
}
