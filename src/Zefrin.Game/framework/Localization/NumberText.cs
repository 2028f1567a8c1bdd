using System.Globalization;

namespace Zefrin.Game.Framework;

/// <summary>
/// The one way each kind of number is written on screen, in every language: counts and points as whole numbers with
/// thousands separators ("12,345"), distances with separators and one decimal ("4,608.1"), each put into its word
/// from the word list ("{0} pt", "{0}公尺"). A word may hold a singular and a plural form separated by '|'
/// ("Bounce off a bird once|Bounce off birds {0} times"); <see cref="Counted"/> picks the form, so no screen reads "1 times".
/// </summary>
public static class NumberText
{
    /// <summary>The word of a distance ("{0} m"); also the flight's distance labels.</summary>
    public const int DistanceWordId = 2005;
    /// <summary>The word of an amount of points beside a coin ("{0} pt").</summary>
    public const int PointsWordId = 4001;

    /// <summary>A whole number with thousands separators: 12345 → "12,345".</summary>
    public static string Count(long value) => value.ToString(CountFormat, CultureInfo.InvariantCulture);

    /// <summary>The format of <see cref="Count"/>.</summary>
    internal const string CountFormat = "#,0";

    /// <summary>A distance in metres with separators and one decimal: 4608.14 → "4,608.1"; not a number reads "0.0".</summary>
    public static string Metres(double metres) =>
        (double.IsFinite(metres) ? metres : 0d).ToString(MetresFormat, CultureInfo.InvariantCulture);

    /// <summary>The format of <see cref="Metres"/>.</summary>
    internal const string MetresFormat = "#,0.0";

    /// <summary><paramref name="word"/> with {0} filled by the count <paramref name="value"/>, in its singular or plural form.</summary>
    public static string Counted(string? word, long value) => Fill(Form(word, value), Count(value));

    /// <summary>A distance in its word (<paramref name="word"/>, e.g. "{0} m", "{0}米").</summary>
    public static string Distance(string? word, double metres) => Fill(word, Metres(metres));

    /// <summary>An amount of points in its word (<paramref name="word"/>, e.g. "{0} pt", "{0}點").</summary>
    public static string Points(string? word, long amount) => Fill(word, Count(amount));

    /// <summary>A distance in the distance word of <paramref name="words"/>; the bare number when they have none.</summary>
    public static string Distance(IWords words, double metres) => Distance(Known(words.Word(DistanceWordId)), metres);

    /// <summary>An amount of points in the point word of <paramref name="words"/>; the bare number when they have none.</summary>
    public static string Points(IWords words, long amount) => Points(Known(words.Word(PointsWordId)), amount);

    /// <summary>
    /// The form of <paramref name="word"/> for <paramref name="count"/>: a word without '|' has one form; with it, the
    /// part before the bar is for exactly one and the part after for every other count.
    /// </summary>
    public static string Form(string? word, long count)
    {
        if (string.IsNullOrEmpty(word)) return "";
        int bar = word.IndexOf('|');
        if (bar < 0) return word;
        return count == 1 ? word[..bar] : word[(bar + 1)..];
    }

    // A missing word reads as a single space; the number alone says more than a blank.
    private static string? Known(string word) => string.IsNullOrWhiteSpace(word) ? null : word;

    // The number is already written, so any format given in the word ("{0:N1}") does not apply to it.
    private static string Fill(string? word, string number) =>
        string.IsNullOrEmpty(word) ? number : TextFormat.SafeFormat(word, number);
}
