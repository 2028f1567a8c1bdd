using System.Xml.Linq;
using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Data;

/// <summary>
/// A well-formed copy that lacks members reads them as zero, so its jump count cannot be trusted against a complete
/// copy; and the writer never stores a text its reader would refuse.
/// </summary>
public class PartialRecordTests
{
    private const string BackupKey = "Main_Data?tag=GameData";

    /// <summary>The stored text of a record with <paramref name="jumps"/> throws and 5000 points, optionally without its points member.</summary>
    private static string Stored(DataRuntime writer, int jumps, bool partial)
    {
        var d = writer.GameData.CreateData();
        d.jumpCount = jumps;
        d.point = 5000;
        if (!partial) return writer.GameData.ToStoredText(d);
        d.PreSerialize();
        var doc = XDocument.Parse(GameDataXml.ToXml(d));
        doc.Root!.Elements().Single(e => e.Name.LocalName == "Data3").Remove();
        return writer.Cipher.Encrypt(GameDataStore.Shorten(doc.ToString(SaveOptions.DisableFormatting)));
    }

    // main (jumps, partial), backup (jumps, partial), the copy that wins
    public static TheoryData<int, bool, int, bool, string> Cases => new()
    {
        { 10, true, 10, false, "backup" },   // a tie: the complete copy
        { 10, false, 10, true, "main" },
        { 10, false, 12, true, "main" },     // the newer copy is partial: the complete one
        { 12, true, 10, false, "backup" },
        { 10, false, 12, false, "backup" },  // both complete: the newer, as before
        { 10, true, 12, true, "backup" },    // both partial: the newer, as before
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_complete_copy_wins_a_tie_and_over_a_newer_partial_one(int mainJumps, bool mainPartial, int backupJumps, bool backupPartial, string winner)
    {
        using var kit = new DataTestKit();
        var writer = kit.NewRuntime();
        writer.Storage.Save(VorkaStorageFilename.Main_Data, "GameData", Stored(writer, mainJumps, mainPartial));
        kit.Preferences.SetString(BackupKey, Stored(writer, backupJumps, backupPartial));

        var data = kit.NewRuntime().GameData.GameData;
        bool winnerPartial = winner == "main" ? mainPartial : backupPartial;
        Assert.Equal(winner == "main" ? mainJumps : backupJumps, data.jumpCount);
        Assert.Equal(winnerPartial ? 0 : 5000, data.point);
    }

    [Fact]
    public void Control_characters_in_texts_are_dropped_on_write_so_the_record_reads_back()
    {
        using var kit = new DataTestKit();
        var runtime = kit.NewRuntime();
        var data = runtime.GameData.GameData;
        data.rankingName = "Fi\u0001sh\u001Fer";
        data.rankingObjectId = "id\u0000\u0007";
        data.landedLandmarkList.Add("12_0\u0002");
        data.jumpCount = 3;
        runtime.GameData.SaveGameData();

        var back = kit.NewRuntime().GameData.GameData;
        Assert.Equal(3, back.jumpCount);
        Assert.Equal("Fisher", back.rankingName);
        Assert.Equal("id", back.rankingObjectId);
        Assert.Equal(new[] { "12_0" }, back.landedLandmarkList);
        Assert.Empty(kit.Warnings());
    }
}
