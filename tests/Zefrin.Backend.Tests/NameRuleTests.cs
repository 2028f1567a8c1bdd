/*
 * Holds NameRule.Check against the repository's own data: letters and digits from the UILang word
 * lists must pass, and a character the fonts lack must fail. The check answers null for an
 * accepted name and a non-null value for a refused one. ContentFolder finds the data by walking up
 * from the test binaries to the solution file, so the tests need the checkout around them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zefrin.Backend.Api;

namespace Zefrin.Backend.Tests;

/// <summary>The name rule against the game's own texts and fonts.</summary>
public sealed class NameRuleTests
{
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    [Fact]
    public void Every_letter_and_digit_of_the_games_word_lists_may_be_in_a_name()
    {
        int checkedLetters = 0;
        foreach (string file in Directory.GetFiles(Path.Combine(ContentFolder(), "Data"), "UILang*.json"))
        {
            using var words = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in words.RootElement.EnumerateArray())
                foreach (Rune rune in entry.GetProperty("word").GetString()!.EnumerateRunes())
                {
                    // Runes of other categories are skipped, not tested: the prolonged sound mark
                    // U+30FC, for example, is a modifier letter.
                    var category = Rune.GetUnicodeCategory(rune);
                    if (category is not (UnicodeCategory.OtherLetter or UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                        or UnicodeCategory.DecimalDigitNumber)) continue;
                    Assert.True(NameRule.Check(rune.ToString(), FontCoverage.Shipped) is null, $"U+{rune.Value:X4} {rune} of {Path.GetFileName(file)}");
                    checkedLetters++;
                }
        }
        // Without this floor the test would pass on word lists that are missing or empty. Repeated
        // letters count each time.
        Assert.True(checkedLetters > 1000);
    }

    [Fact]
    public void An_ideograph_the_shipped_fonts_lack_is_refused()
    {
        // The + 1 makes U+9FFF part of the range; First throws if the fonts cover all of it.
        int missing = Enumerable.Range(0x4E00, 0x9FFF - 0x4E00 + 1).First(c => !FontCoverage.Shipped.Covers(c));
        Assert.NotNull(NameRule.Check("名" + char.ConvertFromUtf32(missing), FontCoverage.Shipped));
        Assert.Null(NameRule.Check("名人", FontCoverage.Shipped));
    }

    [Fact]
    public void A_damaged_font_is_reported_not_read_past_its_end()
    {
        byte[] font = File.ReadAllBytes(Path.Combine(ContentFolder(), "Fonts", "ZefrinSans-JP.otf"));
        var whole = new FontCoverage();
        whole.Add(font);
        // The undamaged font must load first, so that the failures below come from the cut.
        Assert.True(whole.Covers('釣'));
        Assert.Throws<InvalidDataException>(() => new FontCoverage().Add(font.AsSpan(0, 200)));
        Assert.Throws<InvalidDataException>(() => new FontCoverage().Add(new byte[12]));
    }
}
