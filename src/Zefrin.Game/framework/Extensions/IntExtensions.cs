using System.Globalization;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Framework;

/// <summary>Value functions on integers: random signs, digits and number texts (invariant culture).</summary>
public static class IntExtensions
{
    private static readonly string[] Prefixes = { "", "k", "M", "G", "T", "P", "E", "Z", "Y" };

    /// <summary>−1 or +1 with equal chance, from <paramref name="random"/> (the host's shared stream when absent).</summary>
    public static int RandomPlusMinus(RandomSource random) => random.Range(0, 2) == 0 ? -1 : 1;

    /// <summary>The <paramref name="i"/>-th decimal digit of <paramref name="value"/> from the right, starting at 1; 0 when i is 0 or beyond the digits.</summary>
    public static int PickUp(this int value, int i)
    {
        if (i <= 0) return 0;
        long v = Math.Abs((long)value);
        for (int k = 1; k < i; k++)
        {
            v /= 10;
            if (v == 0) return 0;
        }
        return (int)(v % 10);
    }

    /// <summary>Thousands separated by commas, no decimals.</summary>
    public static string ToStringWithDigitCommas(this int value) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", value);

    public static string ToStringWithDigitCommas(this long value) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", value);

    /// <summary>A count of seconds as "mm:ss" (minutes are not wrapped at 60).</summary>
    public static string ToTimeString(this int value) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", value / 60, value % 60);

    /// <summary>
    /// A short text: 1234567 gives "1.2M", 999 gives "999". The digit text with commas is cut after the first digit
    /// following its first comma, that comma becomes a point and the prefix is chosen by the number of commas.
    /// Texts without a comma (also −100..−999) stand as they are. <paramref name="decimalPoint"/> does not change the result.
    /// </summary>
    public static string ToMetricPrefix(this int value, int decimalPoint = 1) => MetricPrefix(ToStringWithDigitCommas(value));

    public static string ToMetricPrefix(this long value, int decimalPoint = 1) => MetricPrefix(ToStringWithDigitCommas(value));

    private static string MetricPrefix(string text)
    {
        if (text.Length < 4) return text;
        int comma = text.IndexOf(',');
        if (comma < 0) return text;
        int commas = 0;
        foreach (char ch in text)
            if (ch == ',') commas++;
        return string.Concat(text.AsSpan(0, comma), ".", text.AsSpan(comma + 1, 1), Prefixes[Math.Min(commas, Prefixes.Length - 1)]);
    }
}

/// <summary>Value functions on booleans.</summary>
public static class BoolExtensions
{
    public static int ToInt(this bool b) => b ? 1 : 0;
}

/// <summary>Random choice from arrays.</summary>
public static class ArrayExtensions
{
    /// <summary>An element at a uniform random index drawn from <paramref name="rand"/>; default for an empty array.</summary>
    public static T? RandomChoose<T>(this T[] array, RandomSource rand) =>
        array.Length == 0 ? default : array[rand.Range(0, array.Length)];
}

/// <summary>Lookups with a fallback.</summary>
public static class DictionaryExtensions
{
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue defaultValue) =>
        dict.TryGetValue(key, out var value) ? value : defaultValue;
}

/// <summary>Queue helpers.</summary>
public static class QueueExtensions
{
    /// <summary>Puts <paramref name="item"/> at the front (it is taken out next); the others keep their order.</summary>
    public static void EnqueueEnd<T>(this Queue<T> queue, T item)
    {
        var rest = queue.ToArray();
        queue.Clear();
        queue.Enqueue(item);
        foreach (var x in rest) queue.Enqueue(x);
    }
}
