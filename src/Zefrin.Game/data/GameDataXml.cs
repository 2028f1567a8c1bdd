using System.Xml;
using System.Xml.Linq;

namespace Zefrin.Game.Data;

/// <summary>
/// The XML document form of <see cref="GameData"/>: root <c>GameData</c>, the persisted members under their
/// element names in ordinal name order, landmarks as <c>string</c> children, missions as <c>KeyValueOfintint</c>
/// children with <c>Key</c> and <c>Value</c>. The reader is lenient where a damaged or older record needs it:
/// it ignores namespaces and member order, refuses DTDs and reads a missing member as zero, false or empty.
/// </summary>
public static class GameDataXml
{
    /// <summary>
    /// The document text of <paramref name="data"/> (call <see cref="GameData.PreSerialize"/> first), written by the
    /// framework's data-contract XML helper from the record's contract: root <c>GameData</c>, members "Data0".."Data21"
    /// in ordinal order, landmarks as <c>string</c> items of the serialization arrays namespace.
    /// </summary>
    public static string ToXml(GameData data) => data.DataToXML();

    /// <summary>
    /// Reads a document written by <see cref="ToXml"/> (or an equivalent writer) into a new record whose collections
    /// are not yet rebuilt. Throws <see cref="XmlException"/> or <see cref="FormatException"/> on malformed text.
    /// </summary>
    public static GameData FromXml(string xml)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        XDocument doc;
        using (var reader = XmlReader.Create(new StringReader(xml), settings)) doc = XDocument.Load(reader);
        var root = doc.Root;
        if (root == null || root.Name.LocalName != "GameData") throw new XmlException("The document is not a GameData record.");
        var members = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var e in root.Elements()) members.TryAdd(e.Name.LocalName, e);

        var d = new GameData(DateTime.MinValue)
        {
            beginPlayTime = Long(members, "Data0"),
            lastPlayedVersion = Text(members, "Data1"),
            lastPlayTime = Long(members, "Data2"),
            point = Int(members, "Data3"),
            maxFlyingDistance = Float(members, "Data4"),
            jumpCount = Int(members, "Data5"),
            fishingRodLevel = Int(members, "Data6"),
            powerLevel = Int(members, "Data7"),
            bounceLevel = Int(members, "Data8"),
            comebackBonusLevel = Int(members, "Data9"),
            comebackBonusTime = Long(members, "Data10"),
            comebackBonusTimeDiff = Float(members, "Data11"),
            clearedMissionCount = Int(members, "Data14"),
            dailyBonusCount = Int(members, "Data15"),
            lastDailyBonusTime = Long(members, "Data16"),
            rankingObjectId = Text(members, "Data18"),
            rankingName = Text(members, "Data19"),
            abuser = Int(members, "Data20"),
            adCount = Int(members, "Data21"),
        };
        d.IsPartial = MemberNames.Any(n => !members.ContainsKey(n));
        if (members.TryGetValue("Data12", out var landmarks))
            d.landedLandmarkArray = landmarks.Elements().Where(e => e.Name.LocalName == "string").Select(e => e.Value).ToArray();
        if (members.TryGetValue("Data13", out var missions))
        {
            d.MissionArray = missions.Elements()
                .Where(e => e.Name.LocalName == "KeyValueOfintint")
                .Select(e => new KeyValueOfintint { Key = ChildInt(e, "Key"), Value = ChildInt(e, "Value") })
                .ToArray();
        }
        return d;
    }

    /// <summary>Every persisted member's element name: a record lacking one of them is partial.</summary>
    public static readonly string[] MemberNames =
    {
        "Data0", "Data1", "Data2", "Data3", "Data4", "Data5", "Data6", "Data7", "Data8", "Data9", "Data10", "Data11",
        "Data12", "Data13", "Data14", "Data15", "Data16", "Data18", "Data19", "Data20", "Data21",
    };

    private static string Text(Dictionary<string, XElement> m, string name) => m.TryGetValue(name, out var e) ? e.Value : "";
    private static int Int(Dictionary<string, XElement> m, string name) => m.TryGetValue(name, out var e) ? XmlConvert.ToInt32(e.Value.Trim()) : 0;
    private static long Long(Dictionary<string, XElement> m, string name) => m.TryGetValue(name, out var e) ? XmlConvert.ToInt64(e.Value.Trim()) : 0;
    private static float Float(Dictionary<string, XElement> m, string name) => m.TryGetValue(name, out var e) ? XmlConvert.ToSingle(e.Value.Trim()) : 0;

    private static int ChildInt(XElement parent, string name)
    {
        var e = parent.Elements().FirstOrDefault(c => c.Name.LocalName == name);
        return e == null ? 0 : XmlConvert.ToInt32(e.Value.Trim());
    }
}
