/*
 * Collects problems in the authored tables as text lines, so that one pass can show many of them
 * together. Run reads the template list and the JSON files from a folder and hands the texts to
 * Check, which also accepts texts already in memory. Check works in two stages: it first tests
 * each table's JSON shape, ids and members, and returns early if anything is wrong. Only then does
 * it turn the rows into typed records and test the rules within and between tables. The helpers
 * append to the list they are given, and nothing is kept from one call to the next.
 */
using System.Reflection;
using System.Text.Json;

namespace Zefrin.Game.Data;

/// <summary>
/// Checks the authored tables in a "content/Data" folder before they are shipped: every row has exactly the
/// members of its record class with values of the right kind, ids are unique, references resolve, template
/// paths are listed in Templates.txt, and the tables satisfy what the world and the missions rely on.
/// Each problem is one "file: message" line; no lines means the content is good.
/// </summary>
public static class ContentLint
{
    public const string TemplateListFile = "Templates.txt";

    /// <summary>
    /// Serves as both the list of tables that must exist and the record type whose fields each row
    /// must match. Tables outside it, such as the language ones, are only checked for JSON shape
    /// and repeated ids.
    /// </summary>
    private static readonly Dictionary<string, Type> BaseTables = new(StringComparer.Ordinal)
    {
        [Const.AreaDataSheet] = typeof(AreaData),
        [Const.LandmarkDataSheet] = typeof(LandmarkData),
        [Const.ObstacleGroupDataSheet] = typeof(ObstacleGroupData),
        [Const.ObstacleDataSheet] = typeof(ObstacleData),
        [Const.CoinDataSheet] = typeof(CoinData),
        [Const.MissionDataSheet] = typeof(MissionData),
    };

    /// <summary>Lints every table in <paramref name="dataFolder"/>; returns the problems found.</summary>
    public static List<string> Run(string dataFolder)
    {
        var problems = new List<string>();
        var templates = ReadTemplates(Path.Combine(dataFolder, TemplateListFile), problems);
        // Sorted ordinally so that the order does not depend on how the file system lists the
        // folder. A missing folder gives no files, and Check then reports every base table as
        // missing.
        var files = Directory.Exists(dataFolder)
            ? Directory.EnumerateFiles(dataFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        // A file that cannot be read throws out of Run; only the content of files becomes problem
        // lines.
        var texts = files.ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText, StringComparer.Ordinal);
        problems.AddRange(Check(texts, templates));
        return problems;
    }

    /// <summary>
    /// The same rules over tables given as JSON texts by name (e.g. "AreaData"), as the game checks its shipped tables
    /// at start; <paramref name="templates"/> null leaves out the template paths (the list does not ship).
    /// </summary>
    public static List<string> Check(IReadOnlyDictionary<string, string> tables, IReadOnlySet<string>? templates)
    {
        // A list of its own, separate from the one in Run: a problem in the template list must not
        // trigger the early return below and hide the table rules.
        var problems = new List<string>();
        var docs = new Dictionary<string, JsonElement[]>(StringComparer.Ordinal);
        foreach (var (name, text) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            var rows = ReadRows(name + ".json", text, problems);
            // A null result means ReadRows has already reported why. The table stays out of docs,
            // so the later steps can rely on each entry holding only JSON objects.
            if (rows == null) continue;
            docs[name] = rows;
            CheckDuplicateIds(name, rows, problems);
            if (BaseTables.TryGetValue(name, out var type)) CheckMembers(name, rows, type, problems);
        }
        foreach (var name in BaseTables.Keys)
        {
            if (!docs.ContainsKey(name)) problems.Add($"{name}.json: the table is missing.");
        }
        // The second stage depends on this exit: the docs lookups below would throw for an absent
        // table, and Parse expects rows whose members have passed CheckMembers.
        if (problems.Count > 0) return problems;

        var areas = Parse<AreaData>(docs[Const.AreaDataSheet]);
        var obstacles = Parse<ObstacleData>(docs[Const.ObstacleDataSheet]);
        var groups = Parse<ObstacleGroupData>(docs[Const.ObstacleGroupDataSheet]);
        var landmarks = Parse<LandmarkData>(docs[Const.LandmarkDataSheet]);
        var coins = Parse<CoinData>(docs[Const.CoinDataSheet]);
        var missions = Parse<MissionData>(docs[Const.MissionDataSheet]);
        CheckAreas(areas, templates, problems);
        CheckObstacles(obstacles, templates, problems);
        CheckGroups(groups, areas, obstacles, landmarks, problems);
        CheckLandmarks(landmarks, obstacles, problems);
        CheckCoins(coins, templates, problems);
        CheckMissions(missions, problems);
        return problems;
    }

    // ---- files ----

    private static HashSet<string> ReadTemplates(string path, List<string> problems)
    {
        // Ignores case, so two entries that differ only in case count as one path listed twice,
        // and a table may write a path in another case than the list does.
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (!File.Exists(path))
        {
            problems.Add($"{TemplateListFile}: the template list is missing.");
            return set;
        }
        foreach (var raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var expanded = line.EndsWith("/*", StringComparison.Ordinal)
                ? AreaData.BackgroundLayerNames.Select(layer => line[..^1] + layer)
                : new[] { line };
            foreach (var p in expanded)
            {
                // Checked after expansion, so a layer path written out by hand also clashes with a
                // folder line that covers it.
                if (!set.Add(p)) problems.Add($"{TemplateListFile}: the path {p} is listed twice.");
            }
        }
        return set;
    }

    /// <summary>All template paths listed in a Templates.txt (with background folders expanded to their five layers).</summary>
    public static IReadOnlyCollection<string> TemplatePaths(string dataFolder) =>
        ReadTemplates(Path.Combine(dataFolder, TemplateListFile), new List<string>());

    private static JsonElement[]? ReadRows(string name, string text, List<string> problems)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{name}: the file must hold one JSON array of rows.");
                return null;
            }
            // Clone detaches each row from the document, which is disposed on leaving this block;
            // uncloned elements would throw when read later.
            var rows = doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
            for (int i = 0; i < rows.Length; i++)
            {
                if (rows[i].ValueKind != JsonValueKind.Object) problems.Add($"{name}: row {i + 1} is not an object.");
            }
            // Rejects the whole table if one row is not an object, after the loop has reported
            // each such row by its position counted from 1. An empty array passes and yields a
            // table without rows.
            return rows.All(r => r.ValueKind == JsonValueKind.Object) ? rows : null;
        }
        catch (JsonException e)
        {
            problems.Add($"{name}: not valid JSON ({e.Message}).");
            return null;
        }
    }

    private static void CheckDuplicateIds(string table, JsonElement[] rows, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            // Skipping is enough here: when the record class has an id field, CheckMembers reports
            // the row that lacks it.
            if (!row.TryGetProperty("id", out var id)) continue;
            // Compares the id as written in the JSON, so the number 7 and the text "7" are
            // different keys. This works for tables that have no record type to read the id into.
            string key = id.GetRawText();
            if (!seen.Add(key)) problems.Add($"{table}.json: the id {key} is used twice.");
        }
    }

    private static void CheckMembers(string table, JsonElement[] rows, Type type, List<string> problems)
    {
        // Only public instance fields count as members. Names match by exact case, and a JSON
        // member named after a property of the class is reported as unknown.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType, StringComparer.Ordinal);
        for (int i = 0; i < rows.Length; i++)
        {
            string where = $"{table}.json: row {i + 1}";
            var present = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in rows[i].EnumerateObject())
            {
                // EnumerateObject yields repeated names separately, which makes the repetition
                // visible here; deserializing the row would not report it.
                if (!present.Add(member.Name)) problems.Add($"{where} has the member \"{member.Name}\" twice.");
                if (!fields.TryGetValue(member.Name, out var fieldType))
                {
                    problems.Add($"{where} has the unknown member \"{member.Name}\".");
                    continue;
                }
                var kind = member.Value.ValueKind;
                // A null fits none of the kinds, so even text members must have a value. For whole
                // numbers TryGetInt32 turns down both 1.5 and 3000000000. For floats a number such
                // as 1e40 reads as infinity and fails IsFinite. A field of any other type fails
                // for every value, so a new field type needs a branch here and in Describe.
                bool ok = fieldType == typeof(string) ? kind == JsonValueKind.String
                    : fieldType == typeof(bool) ? kind is JsonValueKind.True or JsonValueKind.False
                    : fieldType == typeof(int) ? kind == JsonValueKind.Number && member.Value.TryGetInt32(out _)
                    : fieldType == typeof(float) && kind == JsonValueKind.Number && float.IsFinite(member.Value.GetSingle());
                if (!ok) problems.Add($"{where}: \"{member.Name}\" must be {Describe(fieldType)}.");
            }
            foreach (var field in fields.Keys)
            {
                if (!present.Contains(field)) problems.Add($"{where} lacks the member \"{field}\".");
            }
        }
    }

    private static string Describe(Type t) =>
        t == typeof(string) ? "a text" : t == typeof(bool) ? "true or false" : t == typeof(int) ? "a whole number" : "a finite number";

    /// <summary>
    /// Keeps the rows in file order, which CheckAreas and CheckLandmarks need because they compare
    /// each row with the one before it.
    /// </summary>
    private static List<T> Parse<T>(JsonElement[] rows) =>
        rows.Select(r => JsonSerializer.Deserialize<T>(r.GetRawText(), JsonHelper.Options)!).ToList();

    // ---- table rules ----

    private static void CheckAreas(List<AreaData> areas, IReadOnlySet<string>? templates, List<string> problems)
    {
        const string f = "AreaData.json";
        if (areas.Count < 2) problems.Add($"{f}: the flight needs at least two areas, found {areas.Count}.");
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (a.endDistance <= 0) problems.Add($"{f}: area {a.id} ends at {a.endDistance}; it must end beyond 0.");
            // Equal ends fail too: after an area ending at 500, the next must end beyond 500, or
            // it would cover no distance.
            if (i > 0 && a.endDistance <= areas[i - 1].endDistance)
                problems.Add($"{f}: area {a.id} ends at {a.endDistance}, not after area {areas[i - 1].id} ({areas[i - 1].endDistance}); endDistance must rise strictly.");
            if (a.level != i + 1) problems.Add($"{f}: area {a.id} has level {a.level}; levels run 1, 2, 3 … in table order.");
            if (string.IsNullOrWhiteSpace(a.backgroundFolderName)) problems.Add($"{f}: area {a.id} has no backgroundFolderName.");
            for (int layer = 0; layer < 5; layer++)
            {
                string path = a.GetBackgroundTemplatePath(layer);
                if (templates != null && !templates.Contains(path)) problems.Add($"{f}: area {a.id} names the template {path}, which is not in {TemplateListFile}.");
            }
        }
    }

    private static void CheckObstacles(List<ObstacleData> obstacles, IReadOnlySet<string>? templates, List<string> problems)
    {
        const string f = "ObstacleData.json";
        foreach (var o in obstacles)
        {
            if (templates != null && !templates.Contains(o.TemplatePath)) problems.Add($"{f}: obstacle {o.id} names the template {o.TemplatePath}, which is not in {TemplateListFile}.");
            if (o.minHeight > o.maxHeight) problems.Add($"{f}: obstacle {o.id} has minHeight {o.minHeight} above maxHeight {o.maxHeight}.");
            // -1 means no group, while 0 is a real group, as the follow-up test in CheckGroups
            // treats any group from 0 up as shared.
            if (o.group < -1) problems.Add($"{f}: obstacle {o.id} has group {o.group}; use -1 for none.");
        }
    }

    private static void CheckGroups(List<ObstacleGroupData> groups, List<AreaData> areas, List<ObstacleData> obstacles,
        List<LandmarkData> landmarks, List<string> problems)
    {
        const string f = "ObstacleGroupData.json";
        var byId = new Dictionary<int, ObstacleData>();
        foreach (var o in obstacles) byId.TryAdd(o.id, o);
        var areaIds = areas.Select(a => a.id).ToHashSet();
        foreach (var g in groups)
        {
            if (!areaIds.Contains(g.areaId)) problems.Add($"{f}: row {g.id} belongs to the unknown area {g.areaId}.");
            if (!byId.ContainsKey(g.obstacleId)) problems.Add($"{f}: row {g.id} places the unknown obstacle {g.obstacleId}.");
            // Zero is allowed, but such a row does not count as a possible choice in the area
            // checks below.
            if (!(g.ratio >= 0)) problems.Add($"{f}: row {g.id} has the negative ratio {g.ratio}.");
        }
        // Landmarks naming an unknown obstacle are left out because the lookup would throw;
        // CheckLandmarks reports them.
        var landmarkObstacles = landmarks.Where(l => byId.ContainsKey(l.obstacleId)).Select(l => byId[l.obstacleId]).ToList();
        foreach (var area in areas)
        {
            var rows = groups.Where(g => g.areaId == area.id && byId.ContainsKey(g.obstacleId)).ToList();
            // Both conditions must hold for the same row: a firstable row with ratio 0 beside a
            // weighted row that is not firstable does not pass. An area without rows fails as
            // well.
            if (!rows.Any(g => g.isFirstable && g.ratio > 0))
                problems.Add($"{f}: area {area.id} has no isFirstable row with a positive ratio, so its first obstacle cannot be chosen.");
            // After any obstacle (one of the area's or a landmark) the next choice drops the same obstacle and its
            // group; some weighted row must remain.
            var pendings = rows.Select(g => byId[g.obstacleId]).Concat(landmarkObstacles).DistinctBy(o => o.id);
            foreach (var pending in pendings)
            {
                // Suppose an area has obstacles 10 and 11, both in group 2 with positive ratios.
                // After 10, row 10 is the same obstacle and row 11 shares its group, so nothing
                // remains and a problem is added. A weighted obstacle 12 with group -1 resolves
                // it. With group -1 pending, only the same obstacle is excluded. Landmark
                // obstacles are tried in every area, wherever the landmark stands.
                bool choice = rows.Any(g => g.ratio > 0 && g.obstacleId != pending.id &&
                    !(pending.group >= 0 && byId[g.obstacleId].group == pending.group));
                if (!choice) problems.Add($"{f}: in area {area.id}, nothing can follow obstacle {pending.id} (same obstacle or group {pending.group}).");
            }
        }
    }

    private static void CheckLandmarks(List<LandmarkData> landmarks, List<ObstacleData> obstacles, List<string> problems)
    {
        const string f = "LandmarkData.json";
        var obstacleIds = obstacles.Select(o => o.id).ToHashSet();
        var used = new HashSet<int>();
        for (int i = 0; i < landmarks.Count; i++)
        {
            var l = landmarks[i];
            if (i > 0 && l.distance <= landmarks[i - 1].distance) problems.Add($"{f}: landmark {l.id} at {l.distance} is not beyond the one before ({landmarks[i - 1].distance}); distances must rise.");
            if (l.distance <= 0) problems.Add($"{f}: landmark {l.id} must stand beyond distance 0.");
            if (!obstacleIds.Contains(l.obstacleId)) problems.Add($"{f}: landmark {l.id} names the unknown obstacle {l.obstacleId}.");
            // Unknown ids are recorded too, so one that appears twice gets this message besides
            // the one above.
            if (!used.Add(l.obstacleId)) problems.Add($"{f}: the obstacle {l.obstacleId} is used by two landmarks.");
        }
    }

    private static void CheckCoins(List<CoinData> coins, IReadOnlySet<string>? templates, List<string> problems)
    {
        const string f = "CoinData.json";
        // Single coins may have ratio 0, but not all of them; an empty table fails here too.
        if (!coins.Any(c => c.ratio > 0)) problems.Add($"{f}: no coin has a positive ratio.");
        foreach (var c in coins)
        {
            if (templates != null && !templates.Contains(c.TemplatePath)) problems.Add($"{f}: coin {c.id} names the template {c.TemplatePath}, which is not in {TemplateListFile}.");
            if (!(c.ratio >= 0)) problems.Add($"{f}: coin {c.id} has the negative ratio {c.ratio}.");
        }
    }

    private static void CheckMissions(List<MissionData> missions, List<string> problems)
    {
        const string f = "MissionData.json";
        foreach (var m in missions)
        {
            if (!Enum.IsDefined(m.Category)) problems.Add($"{f}: mission {m.id} has the unknown category {m.category}.");
            if (m.level < 1 || m.level > Const.MaxMissionLevel) problems.Add($"{f}: mission {m.id} has level {m.level}, outside 1..{Const.MaxMissionLevel}.");
            if (m.normaCount < 1) problems.Add($"{f}: mission {m.id} has the target {m.normaCount}; targets are 1 or more.");
            if (!(m.ratio >= 0)) problems.Add($"{f}: mission {m.id} has the negative ratio {m.ratio}.");
        }
        for (int level = 1; level <= Const.MaxMissionLevel; level++)
        {
            // Counts across all categories, and rows with ratio 0 do not help: four weighted
            // missions and three with ratio 0 still fall short of the five needed.
            int positive = missions.Count(m => m.level == level && m.ratio > 0);
            if (positive < Const.MissionCount) problems.Add($"{f}: level {level} has {positive} missions with a positive ratio; a set needs {Const.MissionCount}.");
        }
        foreach (var category in Enum.GetValues<MissionCategory>())
        {
            int previous = 0;
            for (int level = 1; level <= Const.MaxMissionLevel; level++)
            {
                // Ratio is ignored here, so a mission with ratio 0 still fills its category's
                // level and takes part in the target comparison.
                var rows = missions.Where(m => m.Category == category && m.level == level).ToList();
                if (rows.Count == 0)
                {
                    problems.Add($"{f}: {category} has no mission at level {level}.");
                    continue;
                }
                int low = rows.Min(m => m.normaCount);
                // Compares this level's lowest target with the highest one before it, so the
                // ranges may not overlap: if level 1 has targets 3 and 5, level 2 must start at 6
                // or more. A level without missions leaves previous unchanged, so the next level
                // is measured against the last one that had any.
                if (low <= previous) problems.Add($"{f}: {category} at level {level} has the target {low}, not above level {level - 1} ({previous}); targets rise with the level.");
                previous = rows.Max(m => m.normaCount);
            }
        }
    }
}
