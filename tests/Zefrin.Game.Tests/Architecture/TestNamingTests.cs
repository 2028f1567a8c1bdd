using System.Text.RegularExpressions;

namespace Zefrin.Game.Tests.Architecture;

/// <summary>
/// Every test in the repository is named as a sentence: words joined by underscores, the first one capitalised,
/// the rest in lower case unless a word is a name from the code (<c>FadeManager_fade_in_takes_one_second</c>) or
/// an abbreviation. A run-on PascalCase name fails with the sentence it should be.
/// </summary>
public partial class TestNamingTests
{
    [Fact]
    public void Every_test_method_is_named_as_an_underscored_sentence()
    {
        var root = Repository.Root();
        var codeNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in SourceFiles(Path.Combine(root, "src")))
            foreach (Match m in IdentifierPattern().Matches(File.ReadAllText(file))) codeNames.Add(m.Value);

        var wrong = new List<string>();
        foreach (var file in SourceFiles(Path.Combine(root, "tests")))
        {
            foreach (Match m in TestMethodPattern().Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Value;
                if (!IsSentence(name, codeNames)) wrong.Add($"{Path.GetRelativePath(root, file)}: {name}");
            }
        }
        Assert.True(wrong.Count == 0, "Test names that are not underscored sentences:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("A_throw_is_heard_from_the_cast", true)]
    [InlineData("FadeManager_fade_in_takes_one_second", true)]
    [InlineData("XML_records_read_back", true)]
    [InlineData("Single", true)]
    [InlineData("AThrowIsHeard", false)]
    [InlineData("FadeManager_FadeIn_TakesOneSecond", false)]
    [InlineData("a_throw_is_heard", false)]
    public void The_rule_tells_sentences_from_run_on_names(string name, bool sentence) =>
        Assert.Equal(sentence, IsSentence(name, new HashSet<string> { "FadeManager" }));

    private static bool IsSentence(string name, IReadOnlySet<string> codeNames)
    {
        var words = name.Split('_');
        if (words.Any(w => w.Length == 0) || !char.IsUpper(words[0][0])) return false;
        return words.All(w => !IsRunOn(w) || codeNames.Contains(w));
    }

    /// <summary>Two or more capitals in a word that is not all capitals and digits: several words run together.</summary>
    private static bool IsRunOn(string word) =>
        word.Count(char.IsUpper) >= 2 && !word.All(c => char.IsUpper(c) || char.IsDigit(c));

    private static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));


    [GeneratedRegex(@"\[(?:Fact|Theory)[^\]]*\](?:\s*\[[^\]]*\])*\s*public\s+(?:async\s+)?(?:void|Task)\s+(\w+)")]
    private static partial Regex TestMethodPattern();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex IdentifierPattern();
}
