using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Decides the language in force, loads its word list and font, and answers every request for a visible text by
/// its integer id. The language is the stored choice, else the device's; a language given on the command line
/// overrides both for the run. Lives on the persistent object for the whole run.
/// </summary>
public sealed class LanguageManager : SceneSingleton<LanguageManager>, IWords
{
    public const int SecondsSuffixStringId = 1;
    public const int MinutesSuffixStringId = 2;
    public const int HoursSuffixStringId = 3;
    public const int DaysSuffixStringId = 4;
    public static readonly int[] LanguageStringIdArray = { 101, 102, 103, 104 };

    /// <summary>The word-list sheets in <see cref="LanguageDataType"/> order.</summary>
    public static readonly string[] UILanguageDataTypeSheetList =
    {
        Const.UILangJapanDataSheet,
        Const.UILangEnglishDataSheet,
        Const.UILangChineseSimplifiedDataSheet,
        Const.UILangChineseTraditionaldDataSheet,
    };

    /// <summary>Font resource names in <see cref="LanguageDataType"/> order.</summary>
    public static readonly string[] FontNames = { "HTT-Kintoki-U", "HTT-Kintoki-U", "DFPBuDingW12-GB", "ZefrinSans-TC" };

    public List<LanguageData> UILangDatalist = new();
    private Dictionary<int, string> firstWordById = new();
    private bool isChineseCharacters;
    public string secondsSuffix = "";
    public string minutesSuffix = "";
    public string hoursSuffix = "";
    public string daysSuffix = "";
    private string font = "Fonts/" + FontNames[0];

    private sealed class Override
    {
        public LanguageDataType? language;
    }

    /// <summary>The language in force since the last <see cref="UpdateLang"/>.</summary>
    public LanguageDataType Language { get; private set; } = LanguageDataType.English;

    public bool IsChineseCharacters => isChineseCharacters;

    /// <summary>The font resource name of the language in force ("Fonts/…").</summary>
    public string Font => font;

    /// <summary>
    /// Sets (or clears with null) the language given on the command line for this host's run; it wins over the
    /// stored choice and the device. Accepts the device forms ("ja", "zh_TW", "zh-Hans") and the enumerator names.
    /// </summary>
    public static void SetCommandLineLanguage(GameHost host, string? language) =>
        HostState<Override>.For(host).language = language == null ? null
            : Enum.TryParse<LanguageDataType>(language, ignoreCase: true, out var named) && named is >= 0 and < LanguageDataType.Count
                ? named : FromDeviceLanguage(language);

    protected override void Awake()
    {
        if (CheckInstance()) return;
        UpdateLang();
    }

    /// <summary>
    /// The language in force: the command-line choice, else the stored choice when it is a valid value (0–3;
    /// anything else in the settings file counts as absent), else the device's language.
    /// </summary>
    public LanguageDataType GetDeviceLanguageDataType()
    {
        if (Host is { } host && HostState<Override>.For(host).language is { } forced) return forced;
        int stored = -1;
        try
        {
            if (VorkaStorageManager.Exists(VorkaStorageFilename.Settings_Data, Const.LanguageDataTypeTag))
                stored = VorkaStorageManager.Load<int>(VorkaStorageFilename.Settings_Data, Const.LanguageDataTypeTag);
        }
        catch (Exception e) { Host?.Log.Warning($"The stored language could not be read: {e.Message}"); }
        if (stored is >= 0 and < (int)LanguageDataType.Count) return (LanguageDataType)stored;
        return FromDeviceLanguage(Host?.Platform.DeviceLanguage);
    }

    /// <summary>
    /// The device language ("ja_JP", "zh_CN", "zh_TW", "zh-Hant-HK", "fr") mapped to a game language: Japanese,
    /// Simplified or Traditional Chinese by region or script; everything else, and Chinese without a region or
    /// script, is English.
    /// </summary>
    public static LanguageDataType FromDeviceLanguage(string? device)
    {
        if (string.IsNullOrWhiteSpace(device)) return LanguageDataType.English;
        var parts = device.Trim().Split('.', '@')[0].Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return LanguageDataType.English;
        var lang = parts[0].ToLowerInvariant();
        if (lang == "ja") return LanguageDataType.Japan;
        if (lang != "zh") return LanguageDataType.English;
        foreach (var raw in parts.Skip(1))
        {
            switch (raw.ToLowerInvariant())
            {
                case "hans":
                case "cn":
                case "sg":
                    return LanguageDataType.ChinaCn;
                case "hant":
                case "tw":
                case "hk":
                case "mo":
                    return LanguageDataType.ChinaTw;
            }
        }
        return LanguageDataType.English;
    }

    /// <summary>Re-reads the language in force and loads its font, word list and time suffixes.</summary>
    public LanguageDataType UpdateLang()
    {
        var index = GetDeviceLanguageDataType();
        Language = index;
        font = "Fonts/" + FontNames[(int)index];
        try
        {
            UILangDatalist = this.Services().Data.Tables.GetBaseDataList<LanguageData>(UILanguageDataTypeSheetList[(int)index]);
        }
        catch (Exception e)
        {
            Log.Error($"The word list {UILanguageDataTypeSheetList[(int)index]} could not be loaded: {e.Message}");
            UILangDatalist = new List<LanguageData>();
        }
        UseWordList(UILangDatalist);
        secondsSuffix = GetWordUI(SecondsSuffixStringId);
        minutesSuffix = GetWordUI(MinutesSuffixStringId);
        hoursSuffix = GetWordUI(HoursSuffixStringId);
        daysSuffix = GetWordUI(DaysSuffixStringId);
        isChineseCharacters = index is LanguageDataType.Japan or LanguageDataType.ChinaCn or LanguageDataType.ChinaTw;
        return index;
    }

    /// <summary>Makes <paramref name="list"/> the word list in force; the first record of an id wins.</summary>
    internal void UseWordList(List<LanguageData> list)
    {
        UILangDatalist = list;
        firstWordById = new Dictionary<int, string>();
        foreach (var d in list) firstWordById.TryAdd(d.id, d.word ?? "");
    }

    /// <summary>The word with this id (the first in list order); a missing id logs and gives " ".</summary>
    public string GetWordUI(int id)
    {
        if (firstWordById.TryGetValue(id, out var word)) return word;
        Host?.Log.Error("ID:" + id + "のUI言語データが参照できません");
        return " ";
    }

    string IWords.Word(int id) => GetWordUI(id);

    /// <summary>The word with this id formatted with <paramref name="args"/>; a placeholder the caller does not fill stays as written instead of throwing.</summary>
    public string GetWordUI(int id, params object?[] args) => TextFormat.SafeFormat(GetWordUI(id), args);

    public string ToLanguageName(LanguageDataType languageDataType) => GetWordUI(LanguageStringIdArray[(int)languageDataType]);

    /// <summary>A duration in seconds with the language's unit suffixes; a unit whose flag is off is folded into the next smaller one.</summary>
    public string ToLocalizedTimeString(float value, bool useSeconds, bool useMinutes, bool useHours, bool useDays, bool isFull) =>
        value.ToTimeString(useSeconds ? secondsSuffix : "", useMinutes ? minutesSuffix : "", useHours ? hoursSuffix : "",
            useDays ? daysSuffix : "", isFull);

    /// <summary>A large number as an integer: Chinese numerals for Japanese and Chinese, else the plain integer form.</summary>
    public string ToLocalizeInt(InfiniteFloat value) =>
        IsChineseCharacters ? value.ToChineseNumeralsInt() : value.ToStringInt(1, 3);
}
