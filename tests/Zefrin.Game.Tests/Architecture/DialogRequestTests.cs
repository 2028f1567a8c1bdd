using System.Text.RegularExpressions;

namespace Zefrin.Game.Tests.Architecture;

/// <summary>
/// A dialog is opened with one typed request under a key the dialog owns (<c>RequestKey</c>); its opener and the
/// dialog never pass loose values or closures under text tags.
/// </summary>
public partial class DialogRequestTests
{
    [Fact]
    public void Every_dialog_takes_its_arguments_through_its_own_typed_request()
    {
        var root = Path.Combine(Repository.Root(), "src", "Zefrin.Game");
        var wrong = new List<string>();
        int dialogs = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            if (!DialogPattern().IsMatch(text)) continue;
            dialogs++;
            foreach (Match use in CacheUsePattern().Matches(text))
                if (!use.Groups[1].Value.Contains("RequestKey", StringComparison.Ordinal))
                    wrong.Add($"{Path.GetRelativePath(root, file)}: {use.Value}");
        }
        Assert.True(dialogs >= 10, $"only {dialogs} dialog files found");
        Assert.True(wrong.Count == 0, "Dialogs handing values over under text tags:\n" + string.Join("\n", wrong));
    }

    [GeneratedRegex(@"class \w+ : (?:DialogManagerParent|MainSceneDialogManager)\b")]
    private static partial Regex DialogPattern();

    [GeneratedRegex(@"LocalCacheManager\.(?:Save|Load)(?:<[^>]+>)?\(([^,)]+)")]
    private static partial Regex CacheUsePattern();
}
