using System.Globalization;

namespace Zefrin.Game.Framework;

/// <summary>
/// A distance label's text for a value that changes every frame: the number is written into a buffer first, and a
/// new string (<see cref="NumberText.Distance(string?, double)"/>) is made only when the shown digits or the word
/// changed, so a label that shows the same tenth of a metre frame after frame allocates nothing. One per label.
/// </summary>
public sealed class DistanceText
{
    // Room for any distance a flight reaches; a longer number (not a real distance) is simply written anew.
    private const int Room = 64;
    private readonly char[] shown = new char[Room];
    private int shownLength = -1;
    private string? word;
    private string text = "";

    /// <summary>The text of <paramref name="metres"/> in <paramref name="distanceWord"/>; the previous string when it reads the same.</summary>
    public string Of(string? distanceWord, double metres)
    {
        Span<char> digits = stackalloc char[Room];
        double v = double.IsFinite(metres) ? metres : 0d;
        if (!v.TryFormat(digits, out int n, NumberText.MetresFormat, CultureInfo.InvariantCulture))
        {
            shownLength = -1;
            return text = NumberText.Distance(distanceWord, metres);
        }
        var now = digits[..n];
        if (shownLength >= 0 && ReferenceEquals(word, distanceWord) && now.SequenceEqual(shown.AsSpan(0, shownLength))) return text;
        now.CopyTo(shown);
        shownLength = n;
        if (!ReferenceEquals(word, distanceWord))
        {
            word = distanceWord;
            slot = SlotOf(distanceWord);
        }
        if (slot < 0) return text = NumberText.Distance(distanceWord, metres);
        // The word's one "{0}" filled with the digits: the same text as the general path, in one string.
        string w = distanceWord!;
        int at = slot;
        return text = string.Create(w.Length - 3 + n, (w, at, shown), static (dest, state) =>
        {
            var (w, at, digits) = state;
            w.AsSpan(0, at).CopyTo(dest);
            int count = dest.Length - (w.Length - 3);
            digits.AsSpan(0, count).CopyTo(dest[at..]);
            w.AsSpan(at + 3).CopyTo(dest[(at + count)..]);
        });
    }

    // Where the word's "{0}" stands when it is its only brace; -1 sends the word through the general formatting.
    private int slot = -1;

    private static int SlotOf(string? word)
    {
        if (string.IsNullOrEmpty(word)) return -1;
        int at = word.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return -1;
        if (word.IndexOf('{', at + 1) >= 0 || word.IndexOf('}', at + 3) >= 0 || word.AsSpan(0, at).IndexOfAny('{', '}') >= 0) return -1;
        return at;
    }
}
