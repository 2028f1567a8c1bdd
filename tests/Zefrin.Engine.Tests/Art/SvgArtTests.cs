/*
 * Checks the authored SVG files under content/Art against the header rules and against the art
 * list in README.md. ArtRoot finds the folder, SvgFiles walks it, and Relative turns each file
 * into the "Art/..." name the list uses. The header test parses each picture's XML, two tests
 * compare the set of files with the set of listed names in opposite directions, and the last
 * compares the listed sizes, pivots and borders with the attributes in the files. Faults are
 * gathered in lists, so one run reports many of them together.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Zefrin.Engine.Tests.Art;

/// <summary>
/// Every authored picture must carry the header the engine reads without rasterising: a size, a matching
/// view box, and well-formed pivot and 9-slice border attributes.
/// </summary>
public class SvgArtTests
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>
    /// Climbs from the test binaries' folder towards the drive root until a content/Art folder
    /// holding README.md turns up. A content/Art without that file is passed over, since the list
    /// tests need it.
    /// </summary>
    private static string ArtRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Art");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "README.md")))
                return candidate;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("content/Art not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Ordinal sorting keeps the fault list in the same order whatever order the file system
    /// returns.
    /// </summary>
    private static IEnumerable<string> SvgFiles() =>
        Directory.EnumerateFiles(ArtRoot(), "*.svg", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal);

    /// <summary>
    /// Gives the name used in the art list: Logo/Logo.svg under the root becomes "Art/Logo/Logo".
    /// The last four characters cut off are ".svg".
    /// </summary>
    private static string Relative(string path) =>
        "Art/" + Path.GetRelativePath(ArtRoot(), path).Replace('\\', '/')[..^4];

    /// <summary>
    /// Accepts spaces, commas or both as separators, so "0, 0 64 32" gives four numbers. Invariant
    /// culture keeps the point as decimal sign on every machine; text that is no number throws.
    /// </summary>
    private static float[] Numbers(string text) =>
        text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void Every_picture_has_a_readable_header()
    {
        var faults = new List<string>();
        foreach (var file in SvgFiles())
        {
            var name = Relative(file);
            XElement root;
            try { root = XDocument.Load(file).Root!; }
            catch (System.Xml.XmlException e) { faults.Add($"{name}: not XML ({e.Message})"); continue; }

            // The comparison includes the namespace, so an svg element without the SVG xmlns is
            // refused too.
            if (root.Name != Svg + "svg") { faults.Add($"{name}: root is {root.Name}, not an SVG svg element"); continue; }
            // Values with a unit such as "64px" or "100%" do not parse and are refused, as is a
            // missing attribute. The loop moves on after this fault because the checks below
            // compare against w and h.
            if (!float.TryParse((string?)root.Attribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out var w) || w <= 0
                || !float.TryParse((string?)root.Attribute("height"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || h <= 0)
            {
                faults.Add($"{name}: width/height missing or not plain positive numbers");
                continue;
            }

            var viewBox = (string?)root.Attribute("viewBox");
            if (viewBox == null) faults.Add($"{name}: no viewBox");
            else
            {
                var vb = Numbers(viewBox);
                if (vb.Length != 4 || vb[0] != 0 || vb[1] != 0 || vb[2] != w || vb[3] != h)
                    faults.Add($"{name}: viewBox \"{viewBox}\" does not match 0 0 {w} {h}");
            }

            // The pivot is optional; when present it must be two numbers from 0 to 1.
            if ((string?)root.Attribute("data-pivot") is { } pivotText)
            {
                var p = Numbers(pivotText);
                if (p.Length != 2 || p.Any(v => v < 0 || v > 1)) faults.Add($"{name}: data-pivot \"{pivotText}\" is not two fractions");
            }

            if ((string?)root.Attribute("data-border") is { } borderText)
            {
                var b = Numbers(borderText);
                // Entries 0 and 2 share the width, entries 1 and 3 the height. In a 64x32 picture
                // "20 10 20 10" fits (40 and 20), while "40 10 30 10" does not, since 40 + 30
                // exceeds 64.
                if (b.Length != 4 || b.Any(v => v < 0) || b[0] + b[2] > w || b[1] + b[3] > h)
                    faults.Add($"{name}: data-border \"{borderText}\" does not fit {w}x{h}");
            }

            // Referenced gradients, patterns and clips must exist: a dangling url(#id) draws nothing in most renderers.
            var ids = root.DescendantsAndSelf().Select(e => (string?)e.Attribute("id")).Where(i => i != null).ToHashSet();
            foreach (var attr in root.DescendantsAndSelf().SelectMany(e => e.Attributes()))
            {
                var v = attr.Value;
                // One attribute value may hold several references, so the search resumes five
                // characters on, just past the "url(#" already found.
                for (var at = v.IndexOf("url(#", StringComparison.Ordinal); at >= 0; at = v.IndexOf("url(#", at + 5, StringComparison.Ordinal))
                {
                    var end = v.IndexOf(')', at);
                    var id = end > at ? v[(at + 5)..end] : "";
                    if (!ids.Contains(id)) faults.Add($"{name}: url(#{id}) points nowhere");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_picture_is_listed_in_the_art_list()
    {
        var readme = File.ReadAllText(Path.Combine(ArtRoot(), "README.md"));
        // The backquotes are part of the search, so a picture is not taken as listed merely
        // because its name begins a longer one.
        var unlisted = SvgFiles().Select(Relative)
            .Where(name => !readme.Contains("`" + name + "`", StringComparison.Ordinal)
                           && !IsListedBackgroundOrArea(name, readme))
            .ToList();
        Assert.True(unlisted.Count == 0, "not in content/Art/README.md:\n" + string.Join("\n", unlisted));
    }

    [Fact]
    public void Every_listed_picture_exists()
    {
        var root = ArtRoot();
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // Excluding angle brackets skips pattern entries such as `Art/Areas/<name>`, which name no
        // single file. The captured part leaves out "Art/" because root already points there.
        var missing = System.Text.RegularExpressions.Regex.Matches(readme, "`Art/([^`<>]+)`")
            .Select(m => m.Groups[1].Value)
            .Where(rel => !File.Exists(Path.Combine(root, rel + ".svg")))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "listed in content/Art/README.md but missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Listed_sizes_pivots_and_borders_match_the_pictures()
    {
        var root = ArtRoot();
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // Matches table rows whose cells are path, width×height, pivot and border, for example |
        // `Art/Logo/Logo` | 64×32 | 0.5 0 | 4 4 4 4 |. Rows of another shape are not compared.
        var row = new System.Text.RegularExpressions.Regex(@"^\| `Art/([^`<>]+)` \| (\d+)×(\d+) \|([^|]*)\|([^|]*)\|", System.Text.RegularExpressions.RegexOptions.Multiline);
        var number4 = new System.Text.RegularExpressions.Regex(@"^\d+ \d+ \d+ \d+$");
        var faults = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in row.Matches(readme))
        {
            var rel = m.Groups[1].Value;
            var file = Path.Combine(root, rel + ".svg");
            if (!File.Exists(file)) continue; // reported by Every_listed_picture_exists
            var svg = XDocument.Load(file).Root!;
            var size = $"{(string?)svg.Attribute("width")}×{(string?)svg.Attribute("height")}";
            // Sizes are compared as text, so "64" in the list and "64.0" in the file count as
            // different.
            if (size != $"{m.Groups[2].Value}×{m.Groups[3].Value}") faults.Add($"{rel}: listed {m.Groups[2].Value}×{m.Groups[3].Value}, file {size}");
            var pivot = m.Groups[4].Value.Trim();
            var filePivot = (string?)svg.Attribute("data-pivot") ?? "0.5 0.5";
            // An empty cell and a missing data-pivot both stand for "0.5 0.5", so either may be
            // left out when the pivot is the centre.
            if ((pivot.Length == 0 ? "0.5 0.5" : pivot) != filePivot) faults.Add($"{rel}: listed pivot \"{pivot}\", file \"{filePivot}\"");
            var border = m.Groups[5].Value.Trim();
            // Only a cell of four whole numbers is compared; a blank or a note in the border
            // column is passed over.
            if (number4.IsMatch(border) && border != ((string?)svg.Attribute("data-border") ?? ""))
                faults.Add($"{rel}: listed border \"{border}\", file \"{(string?)svg.Attribute("data-border")}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Backgrounds and area pictures are listed by pattern (folder names plus layer names).
    private static bool IsListedBackgroundOrArea(string name, string readme)
    {
        // "Art/Backgrounds/Sky/Far" has four parts and counts as listed when `Sky` and `Far` each
        // appear somewhere in the list. "Art/Areas/Area_Beach" needs only `Beach`.
        var parts = name.Split('/');
        if (parts.Length == 4 && parts[1] == "Backgrounds")
            return readme.Contains("`" + parts[2] + "`", StringComparison.Ordinal) && readme.Contains("`" + parts[3] + "`", StringComparison.Ordinal);
        if (parts.Length == 3 && parts[1] == "Areas" && parts[2].StartsWith("Area_", StringComparison.Ordinal))
            return readme.Contains("`" + parts[2]["Area_".Length..] + "`", StringComparison.Ordinal);
        return false;
    }
}
