using System.Text.RegularExpressions;

namespace Zefrin.Game.Tests.Architecture;

/// <summary>
/// README's "Reading the code" names the files a newcomer reads first; every file it names is where it says, so
/// the reading order cannot quietly point at code that moved.
/// </summary>
public partial class ReadingOrderTests
{
    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();

    /// <summary>The section's lines, from its heading to the next heading of the same level.</summary>
    private static List<string> Section(string readme, string heading)
    {
        var lines = readme.Split('\n');
        int start = Array.FindIndex(lines, l => l.TrimEnd() == heading);
        Assert.True(start >= 0, $"README has no '{heading}'");
        return lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Where a quoted file name of a line points: from the repository's root (src/…, tests/…), from the game's
    /// folder (play/…), or, for a bare name, in the folder of the last path the line named before it.
    /// </summary>
    internal static List<(string Named, string Path)> NamedFiles(string line, string root)
    {
        var found = new List<(string, string)>();
        string game = Path.Combine(root, "src", "Zefrin.Game");
        string? folder = null;
        foreach (Match m in Quoted().Matches(line))
        {
            string named = m.Groups[1].Value;
            if (!named.EndsWith(".cs", StringComparison.Ordinal)) continue;
            string path = named.Contains('/')
                ? Path.Combine(named.StartsWith("src/", StringComparison.Ordinal) || named.StartsWith("tests/", StringComparison.Ordinal) ? root : game, named)
                : Path.Combine(folder ?? game, named);
            if (named.Contains('/')) folder = Path.GetDirectoryName(path);
            found.Add((named, path));
        }
        return found;
    }

    [Fact]
    public void Every_file_the_reading_order_names_is_where_it_says()
    {
        string root = Repository.Root();
        var section = Section(File.ReadAllText(Path.Combine(root, "README.md")), "## Reading the code");
        var steps = section.Where(l => Regex.IsMatch(l, @"^\d+\. ")).ToList();
        Assert.True(steps.Count >= 7, "the reading order has its steps");
        var named = section.SelectMany(l => NamedFiles(l, root)).ToList();
        var missing = named.Where(n => !File.Exists(n.Path)).Select(n => $"{n.Named} (looked for {Path.GetRelativePath(root, n.Path)})").ToList();
        Assert.True(missing.Count == 0, "README's reading order names files that are not there:\n" + string.Join("\n", missing));
        Assert.True(named.Count >= 20, $"only {named.Count} files named");
    }
}
