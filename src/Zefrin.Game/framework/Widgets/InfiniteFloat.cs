/*
 * Keeps arithmetic, comparison and display working where a plain float would overflow.
 * Constructors and operators compute a raw mantissa and exponent, then hand the pair to ToShorten,
 * directly or through CreateInstance, to be rescaled. Comparisons between two of these numbers and
 * the text methods read the stored pair as it stands, so they depend on that rescaling. Double
 * operands are split by Normalize first. Infinite or NaN mantissas are replaced by 1 and logged
 * through the running host instead of throwing.
 */
using System.Globalization;
using System.Runtime.Serialization;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// A number far beyond a float's range: a float mantissa times a power of ten with a 64-bit exponent. Every
/// result is brought to the normal form: zero is (0, 0); numbers of 1 and more have an exponent that is a
/// non-negative multiple of 3 and 1 ≤ |mantissa| &lt; 1000; numbers below 1 have a negative exponent and
/// 1 ≤ |mantissa| &lt; 10. About seven significant digits. Texts use the invariant culture.
/// </summary>
[DataContract(Name = "InfiniteFloat", Namespace = "")]
public struct InfiniteFloat
{
    /// <summary>
    /// The Name strings are the serialised form: the fields may be renamed, but data stored under
    /// another Name would not load into them.
    /// </summary>
    [DataMember(Name = "value")] private float value;
    [DataMember(Name = "index")] private long index;

    /// <summary>
    /// Indexed by exponent / 3, one entry for each factor of a thousand: exponent 9 picks "B".
    /// </summary>
    public static readonly string[] unit = { "", "K", "M", "B", "T", "Q" };
    /// <summary>
    /// Indexed by the leading digit's exponent / 4, since these units step by ten thousand: entry 1
    /// is 10⁴, entry 12 is 10⁴⁸.
    /// </summary>
    public static readonly string[] unitC = { "", "万", "億", "兆", "京", "垓", "秭", "穣", "溝", "澗", "正", "載", "極" };

    public readonly float Value => value;
    public readonly long Index => index;

    /// <summary>(v × 10^(i mod 3), i − i mod 3), normalised.</summary>
    public InfiniteFloat(float value, long index)
    {
        // The remainder takes the sign of index: −4 gives −1, so the mantissa is divided by 10 and
        // the exponent becomes −3.
        long r = index % 3;
        this.value = value * Pow10(r);
        this.index = index - r;
        ToShorten();
    }

    /// <summary>An unsigned integer, reduced by whole thousands until it is at most 10⁹, normalised.</summary>
    public InfiniteFloat(ulong value)
    {
        long i = 0;
        // Integer division drops the low digits, but at least 1,000,000 remains, about as many
        // digits as a float holds. 1,234,567,890,123 becomes 1,234,567 with exponent 6, then
        // 1.234567 with exponent 12.
        while (value > 1_000_000_000UL)
        {
            value /= 1000;
            i += 3;
        }
        this.value = (float)(double)value;
        index = i;
        ToShorten();
    }

    public static InfiniteFloat CreateInstance(float value, long index)
    {
        // The initialiser sets the raw fields without the constructor's split by 3; ToShorten
        // alone does the rescaling.
        var r = new InfiniteFloat { value = value, index = index };
        r.ToShorten();
        return r;
    }

    /// <summary>
    /// Both fields at 0 are already the normal form of zero, so no rescaling is needed.
    /// </summary>
    public static InfiniteFloat Zero => default;
    public static InfiniteFloat One => CreateInstance(1f, 0);

    public void Reset()
    {
        value = 0;
        index = 0;
    }

    /// <summary>
    /// Limited to float's range: exponents from 39 up give infinity, and those from −46 down give
    /// 0, which is how a far smaller operand drops out of a sum.
    /// </summary>
    private static float Pow10(long p) => MathF.Pow(10f, p);

    // A door to the running host: a plain number has no host to log its overflow to.
    private static void Warn(string text) => RunningHost.Current?.Log.Warning(text);

    private void ToShorten()
    {
        // Must come before the scaling loops: infinity times 0.001 is still infinity, so the first
        // loop would not end. Only the mantissa is replaced, so 5 at exponent 3 divided by 0f
        // becomes 1 at exponent 3.
        if (float.IsInfinity(value)) { Warn("float value is Infinity."); value = 1f; }
        else if (float.IsNaN(value)) { Warn("float value is NaN."); value = 1f; }
        if (index >= 1 && index % 3 != 0)
        {
            long r = index % 3;
            value *= Pow10(r);
            index -= r;
        }
        // Zero has to leave here, as multiplying it by 10 would never bring it up to 1. Exponent 0
        // also gives zero a single form for Compare.
        if (value == 0f)
        {
            index = 0;
            return;
        }
        // These loops shrink large mantissas first, then grow small ones: 0.0005 at exponent 3
        // becomes 0.5 at 0, then 5 at −1.
        while (MathF.Abs(value) >= 1000f) { value *= 0.001f; index += 3; }
        while (MathF.Abs(value) >= 10f && index < 0) { value *= 0.1f; index += 1; }
        while (MathF.Abs(value) < 1f && index >= 1) { value *= 1000f; index -= 3; }
        while (MathF.Abs(value) < 1f && index <= 0) { value *= 10f; index -= 1; }
        // Steps of 3 from a negative exponent can land on 1 or 2, so the remainder is folded in
        // again: 5000 at −1 becomes 5 at 2, then 500 at 0.
        if (index >= 1 && index % 3 != 0)
        {
            long r = index % 3;
            value *= Pow10(r);
            index -= r;
        }
    }

    /// <summary>
    /// Splits a double before the cast to float, which could overflow or underflow: 2.5 × 10⁴⁰
    /// gives about (25, 39), and 0.00025 about (2.5, −4). Zero passes both loops and stays (0, 0).
    /// </summary>
    private static (float M, long K) Normalize(double d)
    {
        if (double.IsInfinity(d)) { Warn("double value is Infinity."); return (1f, 0); }
        if (double.IsNaN(d)) { Warn("double value is NaN."); return (1f, 0); }
        long k = 0;
        while (Math.Abs(d) >= 1000) { d *= 0.001; k += 3; }
        while (Math.Abs(d) > 0 && Math.Abs(d) < 1) { d *= 10; k -= 1; }
        return ((float)d, k);
    }

    // ---- arithmetic ----

    public static InfiniteFloat operator +(InfiniteFloat a, InfiniteFloat b) => a.index > b.index
        ? CreateInstance(a.value + b.value * Pow10(b.index - a.index), a.index)
        : a.index < b.index
            ? CreateInstance(a.value * Pow10(a.index - b.index) + b.value, b.index)
            : CreateInstance(a.value + b.value, a.index);

    /// <summary>
    /// The operand with the smaller exponent is scaled to the larger one, so the factor is never
    /// above 1. For 1K − 1 this gives 1 − 0.001 = 0.999 at exponent 3, rescaled to 999 at 0.
    /// </summary>
    public static InfiniteFloat operator -(InfiniteFloat a, InfiniteFloat b) => a.index > b.index
        ? CreateInstance(a.value - b.value * Pow10(b.index - a.index), a.index)
        : a.index < b.index
            ? CreateInstance(a.value * Pow10(a.index - b.index) - b.value, b.index)
            : CreateInstance(a.value - b.value, a.index);

    /// <summary>
    /// Mantissas multiply and exponents add: 200K × 50K gives 10,000 at exponent 6, rescaled to 10
    /// at 9.
    /// </summary>
    public static InfiniteFloat operator *(InfiniteFloat a, InfiniteFloat b) => CreateInstance(a.value * b.value, a.index + b.index);
    public static InfiniteFloat operator /(InfiniteFloat a, InfiniteFloat b) => CreateInstance(a.value / b.value, a.index - b.index);

    /// <summary>
    /// The float is brought to a's exponent: 1.5M + 500 adds 0.0005 to the mantissa 1.5.
    /// </summary>
    public static InfiniteFloat operator +(InfiniteFloat a, float f) => CreateInstance(a.value + f * Pow10(-a.index), a.index);
    public static InfiniteFloat operator +(float f, InfiniteFloat a) => a + f;
    public static InfiniteFloat operator -(InfiniteFloat a, float f) => CreateInstance(a.value - f * Pow10(-a.index), a.index);
    public static InfiniteFloat operator -(float f, InfiniteFloat a) => CreateInstance(f * Pow10(-a.index) - a.value, a.index);
    public static InfiniteFloat operator *(InfiniteFloat a, float f) => CreateInstance(a.value * f, a.index);
    public static InfiniteFloat operator *(float f, InfiniteFloat a) => a * f;
    public static InfiniteFloat operator /(InfiniteFloat a, float f) => CreateInstance(a.value / f, a.index);
    /// <summary>
    /// The exponent changes sign with the reciprocal: 1 / 4K gives 0.25 at −3, rescaled to 2.5 at
    /// −4.
    /// </summary>
    public static InfiniteFloat operator /(float f, InfiniteFloat a) => CreateInstance(f / a.value, -a.index);

    public static InfiniteFloat operator *(InfiniteFloat a, double d)
    {
        var (m, k) = Normalize(d);
        return CreateInstance(a.value * m, a.index + k);
    }

    public static InfiniteFloat operator *(double d, InfiniteFloat a) => a * d;

    public static InfiniteFloat operator /(InfiniteFloat a, double d)
    {
        var (m, k) = Normalize(d);
        return CreateInstance(a.value / m, a.index - k);
    }

    public static InfiniteFloat operator /(double d, InfiniteFloat a)
    {
        var (m, k) = Normalize(d);
        return CreateInstance(m / a.value, k - a.index);
    }

    // ---- comparisons: a larger exponent wins without looking at the mantissas ----

    private static int Compare(InfiniteFloat a, InfiniteFloat b) =>
        a.index != b.index ? a.index.CompareTo(b.index) : a.value.CompareTo(b.value);

    /// <summary>
    /// Needs both operands rescaled: a raw 1000 at exponent 0 would rank below 1 at exponent 3,
    /// though they are equal.
    /// </summary>
    public static bool operator >(InfiniteFloat a, InfiniteFloat b) => Compare(a, b) > 0;
    public static bool operator <(InfiniteFloat a, InfiniteFloat b) => Compare(a, b) < 0;
    public static bool operator >=(InfiniteFloat a, InfiniteFloat b) => Compare(a, b) >= 0;
    public static bool operator <=(InfiniteFloat a, InfiniteFloat b) => Compare(a, b) <= 0;

    /// <summary>
    /// Expresses f in this number's exponent so that the mantissas compare directly: 2K &gt; 1500
    /// becomes 2 &gt; 1.5.
    /// </summary>
    private readonly float Scaled(float f) => f * Pow10(-index);

    public static bool operator >(InfiniteFloat a, float f) => a.value > a.Scaled(f);
    public static bool operator <(InfiniteFloat a, float f) => a.value < a.Scaled(f);
    public static bool operator >=(InfiniteFloat a, float f) => a.value >= a.Scaled(f);
    public static bool operator <=(InfiniteFloat a, float f) => a.value <= a.Scaled(f);
    public static bool operator >(float f, InfiniteFloat a) => a.Scaled(f) > a.value;
    public static bool operator <(float f, InfiniteFloat a) => a.Scaled(f) < a.value;
    public static bool operator >=(float f, InfiniteFloat a) => a.Scaled(f) >= a.value;
    public static bool operator <=(float f, InfiniteFloat a) => a.Scaled(f) <= a.value;

    // ---- other operations ----

    public readonly InfiniteFloat Pow(int p)
    {
        // Power 0 gives One even for zero. Other powers multiply |p| − 1 times, so the cost grows
        // with p; a negative p inverts the finished product. 2K cubed goes through 4M to 8B.
        if (p == 0) return One;
        var a = CreateInstance(value, index);
        var r = a;
        for (int i = 1; i < Math.Abs(p); i++) r *= a;
        return p < 0 ? 1f / r : r;
    }

    /// <summary>
    /// Exponents of 6 and more are returned unchanged, as a float's digits reach roughly down to
    /// the ones there. 1.2345K becomes 1234, and a positive number below 1 becomes zero.
    /// </summary>
    public readonly InfiniteFloat Floor() => index <= 5 ? CreateInstance(MathF.Floor(value * Pow10(index)), 0) : this;

    public readonly int FloorToInt()
    {
        var f = Floor();
        return (int)(f.value * Pow10(f.index));
    }

    /// <summary>
    /// Gives infinity once the number passes float's range, about 3.4 × 10³⁸.
    /// </summary>
    public readonly float ToFloat() => value * Pow10(index);

    public readonly ulong ToULong()
    {
        if (index <= 6) return (ulong)(value * Pow10(index));
        // Takes the mantissa's digits as an integer, then adds the remaining powers of ten in
        // integer steps: 2.5 at exponent 9 is 2,500,000 × 10³. Past ulong's range the product
        // wraps.
        ulong n = (ulong)(value * 1_000_000f);
        unchecked
        {
            for (long i = 0; i < index - 6; i++) n *= 10;
        }
        return n;
    }

    /// <summary>a + (b − a) × t, t not clamped.</summary>
    public static InfiniteFloat Lerp(InfiniteFloat a, InfiniteFloat b, float t) => a + (b - a) * t;

    // ---- texts ----

    public override readonly string ToString() => Format(unit, false, 1, 3);
    public readonly string ToString(string[] unit) => Format(unit, false, 1, 3);
    public readonly string ToString(uint decimalCount, int minIndex) => Format(unit, false, decimalCount, minIndex);
    /// <summary>
    /// The integer style affects only numbers written without a unit; with a unit, decimalCount
    /// still sets the decimals.
    /// </summary>
    public readonly string ToStringInt(uint decimalCount, int minIndex) => Format(unit, true, decimalCount, minIndex);

    private static string N(float x, uint decimals) => x.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the exponent of the first digit, which the stored multiple of 3 hides: 250 at exponent
    /// 3 becomes (2.5, 5).
    /// </summary>
    private readonly (float M, long E) Leading()
    {
        float m = value;
        long e = index;
        while (MathF.Abs(m) >= 10f) { m *= 0.1f; e++; }
        return (m, e);
    }

    private readonly string Format(string[] units, bool isInt, uint decimalCount, int minIndex)
    {
        var inv = CultureInfo.InvariantCulture;
        // minIndex is compared with the leading digit's exponent e, not with index: with minIndex
        // 6, 250K has e = 5 and is written out in full.
        var (m, e) = Leading();
        // Numbers below 1 have no unit whatever minIndex says (there is no unit for a negative power of a thousand).
        if (e < minIndex || index < 0)
        {
            if (index < 0) return isInt ? "0" : string.Format(inv, "{0:F2}e{1}", value.Floor(2), index);
            float x = value * Pow10(index);
            return isInt ? string.Format(inv, "{0:N0}", x.Floor(1)) : N(x.Floor((int)decimalCount), decimalCount);
        }
        // Past the last unit the leading pair is written instead: with the six default units, 250
        // at exponent 18 is written from 2.5 and 20.
        long q = index / 3;
        if (q < units.Length) return string.Format(inv, "{0}{1}", N(value.Floor((int)decimalCount), decimalCount), units[q]);
        return string.Format(inv, "{0}e{1}", N(m.Floor((int)decimalCount), decimalCount), e);
    }

    public readonly string ToChineseNumerals() => Chinese("{0:F1}", unitC, unitC[^1], false);
    public readonly string ToChineseNumerals(string[] unit, string lastUnit) => Chinese("{0:F1}", unit, lastUnit, false);
    public readonly string ToChineseNumeralsInt() => Chinese("{0:F0}", unitC, unitC[^1], true);
    public readonly string ToChineseNumeralsInt(string[] unit, string lastUnit) => Chinese("{0:F0}", unit, lastUnit, true);

    private readonly string Chinese(string zeroIndexFormat, string[] units, string lastUnit, bool isInt)
    {
        var inv = CultureInfo.InvariantCulture;
        if (index == 0) return string.Format(inv, zeroIndexFormat, value.Floor(1));
        if (index < 0) return isInt ? string.Format(inv, zeroIndexFormat, 0) : string.Format(inv, "{0:F1}{1}+{2}", value.Floor(1), lastUnit, index);
        var (m, e) = Leading();
        // u picks the unit and s is how many more digits stand before the point: 250K has e = 5,
        // so u = 1, s = 1 and the text is 25.0万.
        long u = e / 4, s = e % 4;
        float x = MathF.Floor(m * Pow10(s) * 10f) * 0.1f;
        if (u == 0) return string.Format(inv, zeroIndexFormat, x);
        if (u < units.Length) return string.Format(inv, "{0:F1}{1}", x, units[u]);
        // With the 13 entries of unitC the subtracted number is 51, so exponent 52, the first past
        // them, prints +1.
        return string.Format(inv, "{0:F2}{1}+{2}", m.Floor(2), lastUnit, e - (4 * unitC.Length - 1));
    }
}
