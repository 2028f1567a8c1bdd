using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Zefrin.Game.Data;

/// <summary>
/// The XML document form of <see cref="GameData"/>: root <c>GameData</c>, the persisted members under their
/// element names in ordinal name order, landmarks as <c>string</c> children, missions as <c>KeyValueOfintint</c>
/// children with <c>Key</c> and <c>Value</c>. The reader ignores namespaces, refuses DTDs and reads a missing
/// member as zero, false or empty.
/// </summary>
public static class GameDataXml
{
    /// <summary>The persisted members' element names, in the order they are written (ordinal).</summary>
    internal static readonly string[] ElementOrder =
    {
        "Data0", "Data1", "Data10", "Data11", "Data12", "Data13", "Data14", "Data15", "Data16", "Data18", "Data19",
        "Data2", "Data20", "Data21", "Data3", "Data4", "Data5", "Data6", "Data7", "Data8", "Data9",
    };

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The document text of <paramref name="data"/>; call <see cref="GameData.PreSerialize"/> first.</summary>
    public static string ToXml(GameData data)
    {
        using var stream = new MemoryStream();
        var settings = new XmlWriterSettings { Encoding = Utf8NoBom, Indent = false, OmitXmlDeclaration = false };
        using (var w = XmlWriter.Create(stream, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("GameData");
            foreach (var name in ElementOrder) WriteMember(w, name, data);
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        return Utf8NoBom.GetString(stream.ToArray());
    }

    private static void WriteMember(XmlWriter w, string name, GameData d)
    {
        switch (name)
        {
            case "Data0": w.WriteElementString(name, XmlConvert.ToString(d.beginPlayTime)); break;
            case "Data1": w.WriteElementString(name, d.lastPlayedVersion ?? ""); break;
            case "Data2": w.WriteElementString(name, XmlConvert.ToString(d.lastPlayTime)); break;
            case "Data3": w.WriteElementString(name, XmlConvert.ToString(d.point)); break;
            case "Data4": w.WriteElementString(name, XmlConvert.ToString(d.maxFlyingDistance)); break;
            case "Data5": w.WriteElementString(name, XmlConvert.ToString(d.jumpCount)); break;
            case "Data6": w.WriteElementString(name, XmlConvert.ToString(d.fishingRodLevel)); break;
            case "Data7": w.WriteElementString(name, XmlConvert.ToString(d.powerLevel)); break;
            case "Data8": w.WriteElementString(name, XmlConvert.ToString(d.bounceLevel)); break;
            case "Data9": w.WriteElementString(name, XmlConvert.ToString(d.comebackBonusLevel)); break;
            case "Data10": w.WriteElementString(name, XmlConvert.ToString(d.comebackBonusTime)); break;
            case "Data11": w.WriteElementString(name, XmlConvert.ToString(d.comebackBonusTimeDiff)); break;
            case "Data12":
                if (d.landedLandmarkArray == null) break;
                w.WriteStartElement(name);
                foreach (var s in d.landedLandmarkArray) w.WriteElementString("string", s ?? "");
                w.WriteEndElement();
                break;
            case "Data13":
                if (d.MissionArray == null) break;
                w.WriteStartElement(name);
                foreach (var kv in d.MissionArray)
                {
                    w.WriteStartElement("KeyValueOfintint");
                    w.WriteElementString("Key", XmlConvert.ToString(kv.Key));
                    w.WriteElementString("Value", XmlConvert.ToString(kv.Value));
                    w.WriteEndElement();
                }
                w.WriteEndElement();
                break;
            case "Data14": w.WriteElementString(name, XmlConvert.ToString(d.clearedMissionCount)); break;
            case "Data15": w.WriteElementString(name, XmlConvert.ToString(d.dailyBonusCount)); break;
            case "Data16": w.WriteElementString(name, XmlConvert.ToString(d.lastDailyBonusTime)); break;
            case "Data18": w.WriteElementString(name, d.rankingObjectId ?? ""); break;
            case "Data19": w.WriteElementString(name, d.rankingName ?? ""); break;
            case "Data20": w.WriteElementString(name, XmlConvert.ToString(d.abuser)); break;
            case "Data21": w.WriteElementString(name, XmlConvert.ToString(d.adCount)); break;
        }
    }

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
