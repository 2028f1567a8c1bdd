using System.Reflection;
using System.Text.RegularExpressions;
using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Architecture;

/// <summary>
/// Every named value has one home: the shared ones in <see cref="Const"/>, the others beside the one class that uses
/// them, and none copied under a second name that only forwards to the first.
/// </summary>
public partial class ConstantOwnerTests
{
    private static readonly string GameRoot = Path.Combine(Repository.Root(), "src", "Zefrin.Game");

    private static IEnumerable<(string Relative, string Text)> Sources() =>
        Directory.EnumerateFiles(GameRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path.GetRelativePath(GameRoot, f).Replace('\\', '/'), File.ReadAllText(f)));

    [GeneratedRegex(@"(?:const\s+[\w?]+|static\s+[\w?<>]+)\s+(\w+)\s*(?:=|=>)\s*(\w+)\.(\w+)\s*;")]
    private static partial Regex ForwardingValue();

    /// <summary>The pair of markers a received mission bonus leaves in the record stays together.</summary>
    private static readonly string[] KeptTogether = { nameof(Const.MissionStateReceivedBonus), nameof(Const.MissionStateReceivedCompletedBonus) };

    [Fact]
    public void No_value_of_Const_is_copied_elsewhere_under_its_own_name_nor_the_other_way()
    {
        var copies = new List<string>();
        foreach (var (relative, text) in Sources())
            foreach (Match m in ForwardingValue().Matches(text))
            {
                bool toConst = m.Groups[2].Value == nameof(Const);
                bool inConst = relative == "data/Const.cs";
                if (m.Groups[1].Value == m.Groups[3].Value && (toConst || inConst)) copies.Add($"{relative}: {m.Value}");
            }
        Assert.True(copies.Count == 0, "Forwarding copies:\n" + string.Join("\n", copies));
    }

    [Fact]
    public void Every_value_kept_in_Const_is_used_by_more_than_one_file()
    {
        var names = typeof(Const).GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => m is FieldInfo or PropertyInfo)
            .Select(m => m.Name)
            .ToList();
        Assert.Contains(nameof(Const.VibrationTag), names);
        var all = Sources().ToList();
        var constText = all.Single(s => s.Relative == "data/Const.cs").Text;
        var sources = all.Where(s => s.Relative != "data/Const.cs").ToList();
        var single = new List<string>();
        foreach (var name in names.Except(KeptTogether))
        {
            var users = sources.Where(s => Regex.IsMatch(s.Text, @"\bConst\." + name + @"\b")).Select(s => s.Relative).ToList();
            // Const's own tables (the sheet lists) count as a user: what they name stays beside them.
            if (Regex.Matches(constText, @"\b" + name + @"\b").Count > 1) users.Add("data/Const.cs");
            // A value no file names (a table read only through Const) has no other home either.
            if (users.Count == 1) single.Add($"Const.{name} is used only by {users[0]}: it belongs beside that class");
        }
        Assert.True(single.Count == 0, string.Join("\n", single));
    }
}
