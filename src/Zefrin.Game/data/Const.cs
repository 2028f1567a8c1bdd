using System.Globalization;

namespace Zefrin.Game.Data;

/// <summary>
/// The named values several parts of the game share: limits, storage keys, data-table names, music paths, the mail
/// texts and the build's addresses (<see cref="Links"/>). A value with one user lives beside it instead: the flight's
/// times and end speed on the fish, the spawn gaps on the world, the velocity caps on the game rules, each storage
/// key on its store, the share texts on the share dialog.
/// </summary>
public static class Const
{
    public const string DefaultAppVersion = "0.1.0";

    public const float MinComebackBonusTime = 60f;
    public const float MaxComebackBonusTime = 14400f;

    public const int MissionCount = 5;
    public const int MaxMissionLevel = 5;
    public const int DailyBonusCount = 7;

    public const int UpgradeLevelLimitFishingRod = 100;
    public const int UpgradeLevelLimitPower = 100;
    public const int UpgradeLevelLimitBounce = 100;
    public const int UpgradeLevelLimitComebackBonus = 100;

    public const int MissionStateReceivedBonus = -1;
    public const int MissionStateReceivedCompletedBonus = -2;

    public const string TutorialRewardTag = "TutorialReward";
    public const string VibrationTag = "Vibration";
    /// <summary>Settings tag of the ghost of the best throw (on unless stored off).</summary>
    public const string GhostTag = "Ghost";
    public const string LanguageDataTypeTag = "LanguageDataType";

    public const string AreaDataSheet = "AreaData";
    public const string LandmarkDataSheet = "LandmarkData";
    public const string ObstacleGroupDataSheet = "ObstacleGroupData";
    public const string ObstacleDataSheet = "ObstacleData";
    public const string CoinDataSheet = "CoinData";
    public const string MissionDataSheet = "MissionData";

    public const string SoundBGMMain = "Sounds/BGM/bgm_main";
    public const string SoundBGMEnd = "Sounds/BGM/bgm_end";
    public const string SoundBGMHome = "Sounds/BGM/bgm_home";

    public const int MailSubjectId = 100001;

    public const string UILangJapanDataSheet = "UILangJapanData";
    public const string UILangEnglishDataSheet = "UILangEnglishData";
    public const string UILangChineseTraditionaldDataSheet = "UILangChineseTraditionaldData";
    public const string UILangChineseSimplifiedDataSheet = "UILangChineseSimplifiedData";

    /// <summary>Font resource name per language index (Japanese, English, Traditional, Simplified Chinese).</summary>
    public static IReadOnlyList<string> LanguageFontArray { get; } =
        Array.AsReadOnly(new[] { "HTT-Kintoki-U", "HTT-Kintoki-U", "ZefrinSans-TC", "DFPBuDingW12-GB" });

    /// <summary>The base data tables, in loading order.</summary>
    public static IReadOnlyList<SheetData> BaseSheetNameList { get; } = Array.AsReadOnly(new[]
    {
        new SheetData(AreaDataSheet),
        new SheetData(LandmarkDataSheet),
        new SheetData(ObstacleGroupDataSheet),
        new SheetData(ObstacleDataSheet),
        new SheetData(CoinDataSheet),
        new SheetData(MissionDataSheet),
    });

    /// <summary>The language tables, in language-index order; all read into the language record.</summary>
    public static IReadOnlyList<SheetData> LanguageSheetNameList { get; } = Array.AsReadOnly(new[]
    {
        new SheetData(UILangJapanDataSheet, "LanguageData"),
        new SheetData(UILangEnglishDataSheet, "LanguageData"),
        new SheetData(UILangChineseTraditionaldDataSheet, "LanguageData"),
        new SheetData(UILangChineseSimplifiedDataSheet, "LanguageData"),
    });

    private sealed class LinkState
    {
        public GameLinks links = GameLinks.None;
    }

    // A door to the running host: the links are read as Const.X, which takes no host.
    private static GameLinks Current => HostState<LinkState>.Current.links;

    /// <summary>The store, social and mail addresses of this build (per host; none until <see cref="UseLinks"/>).</summary>
    public static GameLinks Links => Current;

    /// <summary>Installs the build's addresses for the current host; the entry calls it once at start-up, before any scene.</summary>
    public static void UseLinks(GameLinks value) => HostState<LinkState>.Current.links = value ?? throw new ArgumentNullException(nameof(value));

    #pragma warning disable IDE1006 // IDE1006: the game's own name for this member, used as written across the game.
    public static string? iOSAppID => Current.IOSAppId;
    #pragma warning restore IDE1006

    // Each address is null when the build has none (or none that is valid): the screens hide what would use it.
    public static string? LineURL => Current.Line;
    public static string? MailAddress => Current.SupportAddress;

    /// <summary>The device-information body of an inquiry mail, below three empty lines left for the player.</summary>
    public static string MailBody(string uuid, string objectId, MailDeviceInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return string.Format(CultureInfo.InvariantCulture,
            "\r\n\r\n\r\n---------Device Info---------\r\nDevice       : {0}\r\nOS           : {1}\r\nVer          : {2}\r\nLanguage     : {3}\r\nData         : {4}/{5}/{6}/{7}/{8}\r\nInquiry ID   : {9} / {10}\r\n--------------------------\r\n",
            info.Device, info.OperatingSystem, info.AppVersion, info.Language, info.BeginPlayTime, info.LastPlayedVersion,
            info.JumpCount, info.DailyBonusCount, info.ClearedMissionCount, uuid, objectId);
    }

    /// <summary>A data table to load: its name and the record type its rows are read into.</summary>
    public sealed record SheetData
    {
        public SheetData(string name) : this(name, name) { }

        public SheetData(string name, string className)
        {
            this.name = name;
            this.className = className;
        }

        public readonly string name;
        public readonly string className;
    }
}

/// <summary>What an inquiry mail tells about the device and the player's progress.</summary>
public sealed record MailDeviceInfo(
    string Device,
    string OperatingSystem,
    string AppVersion,
    string Language,
    long BeginPlayTime,
    string LastPlayedVersion,
    int JumpCount,
    int DailyBonusCount,
    int ClearedMissionCount)
{
    /// <summary>The host's device and the progress record; <paramref name="language"/> is the chosen language's name.</summary>
    public static MailDeviceInfo From(Zefrin.Engine.Hosting.GameHost host, Zefrin.Game.Data.GameData data, string language) => new(
        host.Platform.DeviceModel, host.Platform.OperatingSystemText, host.Platform.AppVersion, language,
        data.beginPlayTime, data.lastPlayedVersion, data.jumpCount, data.dailyBonusCount, data.clearedMissionCount);
}
