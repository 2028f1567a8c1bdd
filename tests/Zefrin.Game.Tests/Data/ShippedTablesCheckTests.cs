using Zefrin.Engine.Resources;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Data;

/// <summary>
/// The tables' start-up check begun ahead of the data layer: it must reach the verdict the check at start reaches, and
/// it stands in for that check only for the content folder and cipher key the runtime really uses.
/// </summary>
public class ShippedTablesCheckTests : IDisposable
{
    private readonly TempFolder temp = new("zefrin-tables-ahead-");
    private readonly string dir;

    public ShippedTablesCheckTests() => dir = temp.Path;

    public void Dispose() => temp.Dispose();

    private static string Shipped => ContentLocator.Find() ?? throw new InvalidOperationException("the built content folder was not found");

    /// <summary>The shipped tables and settings in a folder of the test's own, optionally with one table rewritten.</summary>
    private string ContentCopy(Func<string, string>? changeAreas = null)
    {
        string to = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(to, "Data"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Shipped, "Data")))
            File.Copy(file, Path.Combine(to, "Data", Path.GetFileName(file)));
        File.Copy(Path.Combine(Shipped, DataSettings.FileName), Path.Combine(to, DataSettings.FileName));
        if (changeAreas != null)
        {
            string table = Path.Combine(to, "Data", "AreaData");
            var cipher = new TextCipher(DataSettings.Read(to, null).CipherKey!);
            File.WriteAllText(table, cipher.Encrypt(changeAreas(cipher.Decrypt(File.ReadAllText(table)))));
        }
        return to;
    }

    private DataRuntime Runtime(string content, string? key = null) => new(new DataRuntimeOptions
    {
        DataFolder = Path.Combine(dir, "data"),
        ContentRoot = content,
        CipherKey = key,
        Log = new Engine.Core.Log(),
        WallClock = new Engine.Timing.ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        Preferences = new MemoryPreferences(),
    });

    public static TheoryData<string> Tables => new() { "as shipped", "empty table", "broken JSON" };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_check_begun_ahead_reaches_the_verdict_of_the_check_at_start(string tables)
    {
        string content = ContentCopy(tables switch
        {
            "empty table" => _ => "[]",
            "broken JSON" => text => text[..(text.Length / 2)],
            _ => null,
        });
        var ahead = ShippedTablesCheck.StartAhead(content, Path.Combine(dir, "data"));
        var runtime = Runtime(content);
        Assert.True(ahead.Covers(runtime));
        var atStart = Record.Exception(runtime.VerifyShippedTables);
        var early = Record.Exception(ahead.Wait);
        Assert.Equal(atStart?.GetType(), early?.GetType());
        Assert.Equal(atStart?.Message, early?.Message);
        Assert.Equal(tables == "as shipped", early == null);
        if (early != null) Assert.IsType<DataSetupException>(early);
    }

    [Fact]
    public void It_stands_in_only_for_the_content_and_key_it_read()
    {
        string content = ContentCopy();
        var ahead = ShippedTablesCheck.StartAhead(content, Path.Combine(dir, "data"));
        ahead.Wait();
        Assert.True(ahead.Covers(Runtime(content)));
        Assert.False(ahead.Covers(Runtime(Shipped)));
        Assert.False(ahead.Covers(Runtime(content, key: "AnotherKey-0123!")));
        // no usable key in the settings: nothing is begun, the data layer says what is wrong itself
        File.WriteAllText(Path.Combine(dir, "data", DataSettings.FileName), """{"cipherKey":"short"}""");
        var none = ShippedTablesCheck.StartAhead(content, Path.Combine(dir, "data"));
        Assert.False(none.Covers(Runtime(content, key: DataSettings.Read(content, null).CipherKey)));
    }
}
