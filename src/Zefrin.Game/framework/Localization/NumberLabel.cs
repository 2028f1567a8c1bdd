using System.Globalization;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// A label showing a number that changes every frame (the flight's distance, the point counter): the number is
/// written into a buffer and put into its word there, and the label takes the characters
/// (<see cref="Text.SetValue(ReadOnlySpan{char})"/>), which make a string only when the label is read or drawn. The
/// text is the one <see cref="NumberText"/> writes; a word with braces other than its one "{0}" goes through
/// <see cref="NumberText"/> itself. One per label.
/// </summary>
public sealed class NumberLabel
{
    // Room for any number a label shows; a longer one (not a real distance or total) is written by NumberText.
    private const int Room = 64;
    private char[] buffer = new char[Room * 2];
    private string? word;
    // Where the word's "{0}" stands; NumberOnly for a word that is empty (the number alone); Unplaced for any other.
    private int slot = Unplaced;
    private const int Unplaced = -1, NumberOnly = -2;

    /// <summary>Shows <paramref name="metres"/> in <paramref name="distanceWord"/> (<see cref="NumberText.Distance(string?, double)"/>).</summary>
    public void ShowMetres(Text label, string? distanceWord, double metres)
    {
        Span<char> digits = stackalloc char[Room];
        double v = double.IsFinite(metres) ? metres : 0d;
        if (!v.TryFormat(digits, out int n, NumberText.MetresFormat, CultureInfo.InvariantCulture) || !TryShow(label, distanceWord, digits[..n]))
            label.Value = NumberText.Distance(distanceWord, metres);
    }

    /// <summary>Shows <paramref name="amount"/> points in <paramref name="pointWord"/> (<see cref="NumberText.Points(string?, long)"/>).</summary>
    public void ShowPoints(Text label, string? pointWord, long amount)
    {
        Span<char> digits = stackalloc char[Room];
        if (!amount.TryFormat(digits, out int n, NumberText.CountFormat, CultureInfo.InvariantCulture) || !TryShow(label, pointWord, digits[..n]))
            label.Value = NumberText.Points(pointWord, amount);
    }

    private bool TryShow(Text label, string? w, ReadOnlySpan<char> number)
    {
        if (!ReferenceEquals(word, w))
        {
            word = w;
            slot = SlotOf(w);
        }
        if (slot == Unplaced) return false;
        if (slot == NumberOnly)
        {
            label.SetValue(number);
            return true;
        }
        string text = w!;
        int length = text.Length - 3 + number.Length;
        if (buffer.Length < length) buffer = new char[length];
        var into = buffer.AsSpan(0, length);
        text.AsSpan(0, slot).CopyTo(into);
        number.CopyTo(into[slot..]);
        text.AsSpan(slot + 3).CopyTo(into[(slot + number.Length)..]);
        label.SetValue(into);
        return true;
    }

    private static int SlotOf(string? word)
    {
        if (string.IsNullOrEmpty(word)) return NumberOnly;
        int at = word.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return Unplaced;
        if (word.IndexOf('{', at + 1) >= 0 || word.IndexOf('}', at + 3) >= 0 || word.AsSpan(0, at).IndexOfAny('{', '}') >= 0) return Unplaced;
        return at;
    }
}
