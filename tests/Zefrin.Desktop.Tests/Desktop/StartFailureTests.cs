using Zefrin.Engine.Storage;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// A game that cannot start says why in one line and exits with 1; the full story (the stack trace) is kept in the
/// data folder, never shown to the player. Runs the real runner and the real game headless.
/// </summary>
public class StartFailureTests : IDisposable
{
    private readonly TempFolder temp = new("zefrin-start-");
    private readonly string dir;

    public StartFailureTests() => dir = temp.Path;

    public void Dispose() => temp.Dispose();

    private string Data => Path.Combine(dir, "data");

    /// <summary>A copy of the shipped content (the one beside the tests) that a case may damage.</summary>
    private string ContentCopy()
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content");
        string to = Path.Combine(dir, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    private (int Code, string Err) Run(params string[] extra)
    {
        var args = new List<string> { "--headless", "--max-seconds", "1", "--data-dir", Data };
        args.AddRange(extra);
        var err = new StringWriter();
        int code = new GameRunner(CommandLine.Parse(args), TextWriter.Null, err).Run();
        return (code, err.ToString());
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "short key", "cipher key must be exactly 16 characters" },
        { "wrong key", "does not decipher with the configured cipher key" },
        { "no content", "does not exist" },
        { "no tables", "No data tables were found" },
        { "table missing", "AreaData.json: the table is missing" },
        { "empty table", "AreaData.json: the flight needs at least two areas" },
        { "broken JSON", "AreaData.json: not valid JSON" },
        { "wrong types", "AreaData.json: row 1: \"endDistance\" must be a finite number" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_start_that_fails_says_why_in_one_line_and_exits_with_1(string damage, string expected)
    {
        var extra = new List<string> { "--scene", "Main" };
        Directory.CreateDirectory(Data);
        switch (damage)
        {
            case "short key":
                File.WriteAllText(Path.Combine(Data, "settings.json"), """{"cipherKey":"short"}""");
                break;
            case "wrong key":
                File.WriteAllText(Path.Combine(Data, "settings.json"), """{"cipherKey":"NotTheBuildKey!!"}""");
                break;
            case "no content":
                extra.AddRange(new[] { "--content", Path.Combine(dir, "nowhere") });
                break;
            case "no tables":
                var content = ContentCopy();
                Directory.Delete(Path.Combine(content, "Data"), recursive: true);
                extra.AddRange(new[] { "--content", content });
                break;
            case "table missing":
                content = ContentCopy();
                File.Delete(Path.Combine(content, "Data", "AreaData"));
                extra.AddRange(new[] { "--content", content });
                break;
            default:
                content = ContentCopy();
                string table = Path.Combine(content, "Data", "AreaData");
                var cipher = new Zefrin.Game.Data.TextCipher(Zefrin.Game.Data.DataSettings.Read(content, null).CipherKey!);
                string text = cipher.Decrypt(File.ReadAllText(table));
                text = damage switch
                {
                    "empty table" => "[]",
                    "broken JSON" => text[..(text.Length / 2)],
                    _ => System.Text.RegularExpressions.Regex.Replace(text, "\"endDistance\"\\s*:\\s*[0-9.]+", "\"endDistance\": \"far\""),
                };
                File.WriteAllText(table, cipher.Encrypt(text));
                extra.AddRange(new[] { "--content", content });
                break;
        }
        var (code, err) = Run(extra.ToArray());
        Assert.Equal(1, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var said = Assert.Single(lines, l => l.StartsWith("zefrin:", StringComparison.Ordinal));
        Assert.Contains(expected, said);
        Assert.DoesNotContain("there is no scene", err);
        Assert.DoesNotContain("   at ", err);
        if (damage != "no content")
        {
            string log = File.ReadAllText(Path.Combine(Data, GameRunner.StartFailureLogName));
            Assert.Contains(expected, log);
            Assert.Contains("   at ", log);
        }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_leaves_the_files_alone()
    {
        Directory.CreateDirectory(Data);
        Assert.Equal(0, Run("--scene", "Main", "--levels", "3,2,2,1").Code);
        var before = Snapshot();
        using (var held = DataFolderLock.TryAcquire(Data, DesktopOptions.LockFileName, out _))
        {
            Assert.NotNull(held);
            var (code, err) = Run("--scene", "Main", "--levels", "9,9,9,9");
            Assert.Equal(1, code);
            Assert.Contains($"is in use by another Zefrin (process {Environment.ProcessId})", err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(before, Snapshot());
        }
        // Once the first has gone the folder is free again, and a lock left by a process that ended is taken over.
        // The lock keeps the name it has in players' folders, so a game of an older build still sees it.
        File.WriteAllText(Path.Combine(Data, "zefrin.lock"), "999999999\n");
        Assert.Equal(0, Run("--scene", "Main").Code);
        Assert.False(File.Exists(Path.Combine(Data, "zefrin.lock")));
    }

    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != DesktopOptions.LockFileName))
            files[Path.GetRelativePath(Data, f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return files;
    }
}
