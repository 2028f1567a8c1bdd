using System.Globalization;
using System.Text;

namespace Zefrin.Backend.Api;

/// <summary>
/// What a ranking name may hold. Every other player's game shows the name, so it must be short, plain and drawable:
/// 1 to <see cref="MaxCharacters"/> characters; letters, digits, punctuation, symbols and spaces only (no control,
/// format, combining or private-use characters); from the scripts of the game's four languages (ASCII, CJK
/// punctuation, kana, CJK ideographs, full- and half-width forms, general punctuation); and each one covered by
/// the game's shipped fonts. Not only spaces. A name that passes is stored and handed back exactly as sent.
/// </summary>
public static class NameRule
{
    /// <summary>The most characters (Unicode scalar values) a name may have.</summary>
    public const int MaxCharacters = 24;

    /// <summary>Null when <paramref name="name"/> is allowed, else a short reason.</summary>
    public static string? Check(string name, FontCoverage fonts)
    {
        if (name.Length == 0) return "the name is empty";
        int count = 0;
        bool onlySpaces = true;
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
                return "the name is not valid text";
            i += used;
            if (++count > MaxCharacters) return $"the name is longer than {MaxCharacters} characters";
            int c = rune.Value;
            bool space = c is 0x20 or 0x3000;
            if (!space) onlySpaces = false;
            if (!space && !AllowedCategory(Rune.GetUnicodeCategory(rune))) return "the name holds a character that is not allowed";
            if (!InGameScripts(c)) return "the name holds a character outside the game's languages";
            if (!fonts.Covers(c)) return "the name holds a character the game cannot show";
        }
        return onlySpaces ? "the name is only spaces" : null;
    }

    private static bool AllowedCategory(UnicodeCategory category) => category switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => true,
        UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber => true,
        UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
            or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
            or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation => true,
        UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
            or UnicodeCategory.OtherSymbol => true,
        _ => false,
    };

    private static bool InGameScripts(int c) =>
        c is >= 0x20 and <= 0x7E           // ASCII
        or >= 0x2010 and <= 0x2027         // dashes, quotes, dots, ellipsis
        or >= 0x3000 and <= 0x303F         // CJK symbols and punctuation
        or >= 0x3040 and <= 0x30FF         // hiragana, katakana
        or >= 0x31F0 and <= 0x31FF         // katakana extension
        or >= 0x3400 and <= 0x4DBF         // CJK ideographs, extension A
        or >= 0x4E00 and <= 0x9FFF         // CJK ideographs
        or >= 0xF900 and <= 0xFAFF         // CJK compatibility ideographs
        or >= 0xFF01 and <= 0xFF9F         // full-width ASCII, half-width katakana
        or >= 0xFFE0 and <= 0xFFE6;        // full-width signs
}
