namespace Zefrin.Game.Framework;

/// <summary>The game's languages, stored as int under "LanguageDataType".</summary>
public enum LanguageDataType
{
    Japan = 0,
    English = 1,
    ChinaCn = 2,
    ChinaTw = 3,
    Count = 4,
}

/// <summary>One record of a word list: a text id and its word (possibly a format text with "{0}"...).</summary>
public sealed class LanguageData
{
    public int id;
    public string word = "";
}
