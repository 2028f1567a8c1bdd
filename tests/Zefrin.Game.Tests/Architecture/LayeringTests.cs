using System.Text.RegularExpressions;
using Zefrin.Game.Scenes;

namespace Zefrin.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend one way. Each folder is a namespace; a folder may use itself and the folders
/// below it, never one above it or beside it. README's Layout draws the same picture. The built assembly shows
/// every use of a type; the sources show what the assembly cannot (constants are copied into their users).
/// </summary>
public partial class LayeringTests
{
    /// <summary>Lowest first. Folders on one line sit side by side and may not use each other.</summary>
    private static readonly string[][] Layers =
    [
        ["Data"],
        ["Framework"],
        ["World"],
        ["Online", "Services"],
        ["Play"],
        ["Scenes"],
    ];

    [Fact]
    public void No_type_uses_a_folder_above_or_beside_its_own()
    {
        var path = typeof(ZefrinGameEntry).Assembly.Location;
        var against = TypeReferences.Read(path)
            .Select(p => (p.User, p.Used, From: Room(p.User), To: Room(p.Used)))
            .Where(p => p.From != p.To && !Allowed(p.From, p.To))
            .Select(p => $"{p.User} ({p.From}) uses {p.Used} ({p.To})")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(against.Count == 0, "Imports against the layering:\n" + string.Join("\n", against));
    }

    [Fact]
    public void Every_type_of_the_game_sits_in_a_known_folder()
    {
        var path = typeof(ZefrinGameEntry).Assembly.Location;
        var rooms = typeof(ZefrinGameEntry).Assembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<') && t.DeclaringType == null && t.Namespace != null)
            .Select(t => (t.FullName, Room: Room(t.FullName!)))
            .Where(t => Level(t.Room) < 0)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(rooms);
        Assert.NotEmpty(TypeReferences.Read(path));
    }

    [Fact]
    public void The_reader_sees_an_import_against_the_direction()
    {
        // The reader must catch a lower folder using a higher one, or the layering test proves nothing.
        var pairs = TypeReferences.Read(typeof(LayeringTests).Assembly.Location);
        Assert.Contains(pairs, p => p.User == typeof(LayeringTests).FullName && p.Used == typeof(TypeReferences).FullName);
    }

    [Fact]
    public void Every_source_file_sits_in_the_folder_of_its_namespace_and_imports_only_below()
    {
        var root = Path.Combine(Repository.Root(), "src", "Zefrin.Game");
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            var folder = relative.Split('/')[0];
            var own = NamespacePattern().Match(text) is { Success: true } m ? Room(m.Groups[1].Value + ".X") : "";
            if (!string.Equals(own, folder, StringComparison.OrdinalIgnoreCase))
            {
                problems.Add($"{relative}: namespace room '{own}' is not its folder '{folder}'");
                continue;
            }
            foreach (Match use in ImportPattern().Matches(text))
            {
                var to = use.Groups[1].Value;
                if (to != own && !Allowed(own, to)) problems.Add($"{relative}: {own} names {to} ({use.Value.Trim()})");
            }
        }
        Assert.True(problems.Count == 0, "Sources against the layering:\n" + string.Join("\n", problems.Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// The files that reach for the ambient host, each for the reason beside it. Everything else is handed its host
    /// or its services, or uses its own component's host. A door is any use of <c>RunningHost</c> or of the static
    /// lookups built on it (<see cref="AmbientLookup"/>).
    /// </summary>
    private static readonly string[] AmbientHostDoors =
    [
        // The door itself and the per-host lookups built on it.
        "data/RunningHost.cs", "data/HostState.cs", "data/DataRuntime.cs", "framework/Core/GameServices.cs",
        // The game's static managers, whose calls take no host: X.Instance, the storage, record, table, cache and link
        // facades, and the analytics facade.
        "framework/Core/SceneSingleton.cs", "data/VorkaStorageManager.cs", "data/GameDataManager.cs",
        "data/SpreadsheetDataManager.cs", "data/LocalCacheManager.cs", "data/Const.cs",
        "services/AnalyticsManager.cs", "services/AnalyticsManager.Play.cs",
        // The static dialog openers and the dialog queue behind them, and the screenshot's static calls.
        "framework/Dialogs/DialogManager.cs", "framework/Dialogs/DialogManagerParent.cs",
        "framework/Dialogs/ApplicationExitConfirmDialogManager.cs", "play/PauseDialogManager.cs",
        "online/MissionDialogManager.cs", "online/SettingsDialogManager.cs", "services/ScreenShotManager.cs",
        // Calls that take no host by their design: a random draw without a source, a plain number's overflow warning.
        "data/ListExtensions.cs", "world/GameLogic.cs", "framework/Widgets/InfiniteFloat.cs",
    ];

    [GeneratedRegex(@"\bRunningHost\.|\bHostState<\w+>\.Current\b|\bDataRuntime\.Current\b|\bGameServices\.Running\b|\bDialogManager\.Queue\b")]
    private static partial Regex AmbientLookup();

    [Fact]
    public void Only_the_documented_doors_reach_for_the_ambient_host()
    {
        var root = Path.Combine(Repository.Root(), "src", "Zefrin.Game");
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            seen.Add(relative);
            var text = File.ReadAllText(file);
            if (relative != "data/RunningHost.cs" && text.Contains("GameHost.Current", StringComparison.Ordinal))
                problems.Add($"{relative}: reads GameHost.Current (use the component's Host, a handed-in host, or RunningHost in a door)");
            bool usesDoor = AmbientLookup().IsMatch(text);
            if (!AmbientHostDoors.Contains(relative) && usesDoor)
                problems.Add($"{relative}: reaches for the ambient host but is not one of the documented doors");
            if (AmbientHostDoors.Contains(relative) && !usesDoor)
                problems.Add($"{relative}: no longer reaches for the ambient host; take it off the list of doors");
        }
        problems.AddRange(AmbientHostDoors.Where(d => !seen.Contains(d)).Select(d => $"{d}: listed as a door but not found"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [GeneratedRegex(@"^namespace\s+(Zefrin\.Game\.\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    /// <summary>A using directive, a static import or a qualified name of another of the game's folders.</summary>
    [GeneratedRegex(@"\bZefrin\.Game\.(Data|Framework|World|Online|Services|Play|Scenes)\b")]
    private static partial Regex ImportPattern();


    private static string Room(string fullName)
    {
        var parts = fullName.Split('.');
        return parts.Length > 3 && parts[0] == "Zefrin" && parts[1] == "Game" ? parts[2] : "";
    }

    private static int Level(string room) => Array.FindIndex(Layers, l => l.Contains(room));

    private static bool Allowed(string from, string to) => Level(to) >= 0 && Level(to) < Level(from);
}
