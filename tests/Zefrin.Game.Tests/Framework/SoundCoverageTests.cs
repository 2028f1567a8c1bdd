using System.Text.RegularExpressions;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Framework;

/// <summary>
/// Every sound the game ships has somewhere that plays it: code or a scene's data under <c>src/</c> names it, or the
/// content README says why it is kept without a caller. The scene tests (<see cref="MainSceneSoundTests"/>) prove the
/// moments; this catches a definition that nothing would ever ask for.
/// </summary>
public class SoundCoverageTests
{
    /// <summary>The "Used by" column of a README row that keeps a sound without a caller starts so.</summary>
    private const string KeptMarker = "Kept on purpose:";

    /// <summary>The repository: the first folder above the tests holding both <c>src/</c> and <c>content/Sounds/</c>.</summary>
    private static readonly string RepoRoot = FindRepo();

    private static readonly string ContentRoot = Path.Combine(RepoRoot, "content");

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src")) && Directory.Exists(Path.Combine(dir.FullName, "content", "Sounds")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    private static readonly Lazy<string> Source = new(() =>
    {
        var src = Path.Combine(RepoRoot, "src");
        return string.Join("\n", Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(File.ReadAllText));
    });

    /// <summary>README rows ("| `Sounds/SE/x` | length | what | used by |") by path, with their "Used by" cell.</summary>
    private static Dictionary<string, string> ReadmeUses()
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Path.Combine(ContentRoot, "Sounds", "README.md")))
        {
            var m = Regex.Match(line, @"^\|\s*`(Sounds/[^`]+)`\s*\|[^|]*\|[^|]*\|\s*(.*?)\s*\|\s*$");
            if (m.Success) rows[m.Groups[1].Value] = m.Groups[2].Value;
        }
        return rows;
    }

    /// <summary>
    /// Whether the source asks for the sound: its name in a string, or (for a numbered family such as the combo
    /// notes) its stem followed by a number format or a concatenated number.
    /// </summary>
    private static bool NamedInSource(string name)
    {
        if (Regex.IsMatch(Source.Value, "[\"/]" + Regex.Escape(name) + "\"")) return true;
        var stem = Regex.Match(name, @"^(.*_)\d+$");
        return stem.Success && Regex.IsMatch(Source.Value, "\"" + Regex.Escape(stem.Groups[1].Value) + "(\\{0:00\\})?\"");
    }

    public static TheoryData<string> Shipped()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ContentRoot, "Sounds"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.ChangeExtension(Path.GetRelativePath(ContentRoot, f), null).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_sound_is_played_by_something_or_kept_with_a_reason(string path)
    {
        var uses = ReadmeUses();
        Assert.True(uses.TryGetValue(path, out var use), $"{path} has no row in content/Sounds/README.md");
        if (use!.StartsWith(KeptMarker, StringComparison.Ordinal))
        {
            Assert.True(use.Length > KeptMarker.Length + 10, $"{path} is kept without a reason");
            Assert.False(NamedInSource(path[(path.LastIndexOf('/') + 1)..]), $"{path} is played now: its README row should say by what");
            return;
        }
        Assert.True(NamedInSource(path[(path.LastIndexOf('/') + 1)..]), $"nothing plays {path} (README says: {use})");
    }
}
