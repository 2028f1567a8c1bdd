/*
 * Tests how the game record is loaded, saved and recovered from its two copies: the main file in
 * the data folder and a backup text in the preference store. Most tests put the copies into a
 * chosen state, make a new runtime over the same DataTestKit to stand for a restart, and then
 * check the record and the warnings in the analytics files. Others make one or both stores fail
 * and follow the save-failed dialog through recorded callbacks. The last ones check which runtime
 * and which preference store belong to a host.
 */
using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Data;

public class GameDataLoadSaveTests
{
    /// <summary>
    /// States of one stored copy. Undecipherable means that the store hands over a text but it is
    /// no record; Unreadable means that the store itself fails, through cut-off JSON for the main
    /// file or a throwing preference store for the backup.
    /// </summary>
    public enum Copy { Absent, Good, Undecipherable, Unreadable }

    /// <summary>
    /// Part of the address of both copies: the backup lies under the key "Main_Data?tag=GameData",
    /// so the literal keys in these tests must change along with it.
    /// </summary>
    private const string Tag = "GameData";

    /// <summary>Puts the main copy (jumpCount 10 when good) and the backup (jumpCount 12 when good) in place.</summary>
    private static void Arrange(DataTestKit kit, Copy main, Copy backup, int mainJumps = 10, int backupJumps = 12)
    {
        var writer = kit.NewRuntime();
        // Builds the stored text through the game's own code, so it is enciphered with the kit's
        // key and a later runtime can read it.
        string Good(int jumps)
        {
            var d = writer.GameData.CreateData();
            d.jumpCount = jumps;
            return writer.GameData.ToStoredText(d);
        }
        const string garbage = "bm90IGEgcmVjb3JkIGF0IGFsbCwganVzdCB0ZXh0IQ==";
        // Absent has no case in either switch, so nothing is written for that copy.
        switch (main)
        {
            case Copy.Good: writer.Storage.Save(VorkaStorageFilename.Main_Data, Tag, Good(mainJumps)); break;
            case Copy.Undecipherable: writer.Storage.Save(VorkaStorageFilename.Main_Data, Tag, garbage); break;
            case Copy.Unreadable: File.WriteAllText(kit.MainPath, "{\"target\":[{"); break;
        }
        var prefs = new MemoryPreferences();
        switch (backup)
        {
            case Copy.Good: prefs.SetString("Main_Data?tag=GameData", Good(backupJumps)); break;
            case Copy.Undecipherable: prefs.SetString("Main_Data?tag=GameData", garbage); break;
            case Copy.Unreadable: prefs.Failure = new IOException("preference store unavailable"); break;
        }
        // The new store only reaches runtimes made after this point, so a test must call
        // NewRuntime again after Arrange.
        kit.Preferences = prefs;
    }

    // main, backup, jumpCount of the chosen record (0 = a new one), the warnings in order.
    public static TheoryData<Copy, Copy, int, string> Matrix => new()
    {
        { Copy.Absent, Copy.Absent, 0, "" },
        { Copy.Absent, Copy.Good, 12, "NoFile|NoFile_Succeeded" },
        { Copy.Absent, Copy.Undecipherable, 0, "NoFile_DeserializeFailed" },
        { Copy.Absent, Copy.Unreadable, 0, "NoFile_ExistsClashed" },
        { Copy.Good, Copy.Absent, 10, "" },
        { Copy.Good, Copy.Good, 12, "Old" },
        { Copy.Good, Copy.Undecipherable, 10, "" },
        { Copy.Good, Copy.Unreadable, 10, "" },
        { Copy.Undecipherable, Copy.Absent, 0, "DeserializeFailed_NoFile" },
        { Copy.Undecipherable, Copy.Good, 12, "DeserializeFailed|DeserializeFailed_Succeeded" },
        { Copy.Undecipherable, Copy.Undecipherable, 0, "DeserializeFailed_DeserializeFailed" },
        { Copy.Undecipherable, Copy.Unreadable, 0, "DeserializeFailed_ExistsClashed" },
        { Copy.Unreadable, Copy.Absent, 0, "ExistsClashed_NoFile" },
        { Copy.Unreadable, Copy.Good, 12, "ExistsClashed|ExistsClashed_Succeeded" },
        { Copy.Unreadable, Copy.Undecipherable, 0, "ExistsClashed_DeserializeFailed" },
        { Copy.Unreadable, Copy.Unreadable, 0, "ExistsClashed_ExistsClashed" },
    };

    /// <summary>
    /// Rules behind the matrix: the readable copy with the higher jump count wins, and a good main
    /// copy hides a broken backup without any warning. A good backup behind a failed main copy
    /// gives two warnings, the main copy's state and then that state with "_Succeeded". When
    /// neither copy is usable, one warning joins both states, such as "DeserializeFailed_NoFile",
    /// and a new record starts at 0. With both copies absent there is no warning, as on a first
    /// start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matrix))]
    public void The_load_chooses_a_copy_and_reports_what_fell_back(Copy main, Copy backup, int chosenJumps, string warnings)
    {
        using var kit = new DataTestKit();
        Arrange(kit, main, backup);
        var runtime = kit.NewRuntime();
        // A main file counts as existing data even when it is broken, and so does a backup text
        // that can be fetched. An unreadable preference store alone does not count.
        Assert.Equal(main != Copy.Absent || backup == Copy.Good || backup == Copy.Undecipherable, runtime.GameData.ExistsGameData());
        var record = runtime.GameData.GameData;
        Assert.Equal(chosenJumps, record.jumpCount);
        Assert.NotNull(record.missionDictionary);
        // Whichever copy is chosen, the record ends up with the version of the running game, here
        // the kit's default.
        Assert.Equal("1.2.0", record.lastPlayedVersion);
        var expected = warnings.Length == 0 ? new List<string>() : warnings.Split('|').Select(w => "DataLoadWarning:" + w).ToList();
        Assert.Equal(expected, kit.Warnings());
    }

    [Fact]
    public void A_main_copy_ahead_of_the_backup_wins_silently()
    {
        using var kit = new DataTestKit();
        // The reverse of the "Old" case in the matrix: main 15 against backup 12 is the normal
        // order, so it needs no warning.
        Arrange(kit, Copy.Good, Copy.Good, mainJumps: 15, backupJumps: 12);
        Assert.Equal(15, kit.NewRuntime().GameData.GameData.jumpCount);
        Assert.Empty(kit.Warnings());
    }

    [Fact]
    public void Unreadable_copies_are_kept_beside_before_the_first_overwrite()
    {
        using var kit = new DataTestKit();
        Arrange(kit, Copy.Undecipherable, Copy.Undecipherable);
        var runtime = kit.NewRuntime();
        Assert.Equal(0, runtime.GameData.GameData.jumpCount);
        // After the first save exactly one kept copy of each broken text must exist, because the
        // save replaces both originals.
        runtime.GameData.SaveGameData();
        Assert.Single(Directory.GetFiles(kit.Folder, "Main_Data.vorka.corrupt-*"));
        var backup = Assert.Single(Directory.GetFiles(kit.Folder, "Main_Data.backup.corrupt-*"));
        Assert.Equal("bm90IGEgcmVjb3JkIGF0IGFsbCwganVzdCB0ZXh0IQ==", File.ReadAllText(backup));
        // This load finds the good record just saved, so it must not set aside another copy.
        Assert.Equal(0, kit.NewRuntime().GameData.GameData.jumpCount);
        Assert.Single(Directory.GetFiles(kit.Folder, "Main_Data.vorka.corrupt-*"));
    }

    [Fact]
    public void A_save_writes_one_text_to_both_copies_and_survives_a_restart()
    {
        using var kit = new DataTestKit();
        var runtime = kit.NewRuntime();
        var d = runtime.GameData.GameData;
        d.jumpCount = 3;
        d.missionDictionary.Add(7, 1);
        runtime.GameData.SaveGameData();
        // Both places hold the identical text, so either one alone can restore the full record.
        string main = runtime.Storage.Load<string>(VorkaStorageFilename.Main_Data, Tag);
        Assert.Equal(main, kit.Preferences.GetString("Main_Data?tag=GameData"));
        var again = kit.NewRuntime().GameData.GameData;
        Assert.Equal(3, again.jumpCount);
        Assert.Equal(1, again.missionDictionary[7]);
        Assert.Empty(kit.Warnings());
    }

    [Fact]
    public void Damaged_levels_and_versions_are_repaired_at_load()
    {
        using var kit = new DataTestKit();
        var runtime = kit.NewRuntime("2.0.0");
        var cipher = new TextCipher(DataTestKit.Key);
        // Written by hand to bypass the normal saving code: most elements are missing, Data1 holds
        // no sensible value and Data7 is 0. The good value in Data5 must still arrive as jump
        // count 4, while both levels come out as 1, their lowest allowed value.
        runtime.Storage.Save(VorkaStorageFilename.Main_Data, Tag,
            cipher.Encrypt("<GameData><Data1>garbage</Data1><Data5>4</Data5><Data7>0</Data7></GameData>"));
        var d = kit.NewRuntime("2.0.0").GameData.GameData;
        Assert.Equal((4, 1, 1), (d.jumpCount, d.powerLevel, d.fishingRodLevel));
        Assert.Equal("2.0.0", d.lastPlayedVersion);
    }

    [Fact]
    public void OverWriteGameData_takes_a_readable_text_and_refuses_a_broken_one()
    {
        using var kit = new DataTestKit();
        var store = kit.NewRuntime().GameData;
        var other = store.CreateData();
        other.jumpCount = 77;
        string text = store.ToStoredText(other);
        // A refused text must leave the current record as it was, which the count of 0 on the next
        // line shows.
        Assert.False(store.OverWriteGameData("garbage"));
        Assert.Equal(0, store.GameData.jumpCount);
        Assert.True(store.OverWriteGameData(text));
        Assert.Equal(77, store.GameData.jumpCount);
        Assert.NotNull(store.GameData.missionDictionary);
    }

    /// <summary>
    /// Records what the dialog code asks for. Queue keeps the two callbacks without running them,
    /// so the test decides when the dialog opens and closes. The subject holds spaces, a slash and
    /// Japanese text so that the escaping of the mail link gets tested.
    /// </summary>
    private sealed class FakeDialogHost : ISaveFailedDialogHost
    {
        public List<(Action Opening, Action Closed)> Queued = new();
        public List<string> Mails = new();
        public List<(string Pass, string Data, string Main, string Backup)> Uploads = new();
        public void Queue(Action opening, Action closed) => Queued.Add((opening, closed));
        public void OpenMail(string url) => Mails.Add(url);
        public void UploadInquiry(string pass, string data, string mainFailure, string backupFailure) => Uploads.Add((pass, data, mainFailure, backupFailure));
        public string MailSubject() => "Save failed / ほぞん";
        public string MailBody(string inquiryId, string rankingObjectId) => $"id {inquiryId} obj {rankingObjectId}";
        public string MailAddress => "support@example.com";
    }

    public enum Failing { Main, Backup, Both }

    [Theory]
    [InlineData(Failing.Main, "GameData MainFailed", 0)]
    [InlineData(Failing.Backup, "GameData BackupFailed", 0)]
    [InlineData(Failing.Both, "GameData MainAndBackupFailed", 1)]
    public void Save_failures_are_reported_and_the_dialog_comes_only_when_both_fail(Failing failing, string warning, int dialogs)
    {
        using var kit = new DataTestKit();
        var prefs = new MemoryPreferences();
        kit.Preferences = prefs;
        var dialog = new FakeDialogHost();
        var runtime = kit.NewRuntime(dialog: dialog);
        // The record is loaded before the faults are put in place. With the folder already at the
        // main path, the load would meet a broken copy too, and its warning would join the one
        // expected below.
        var d = runtime.GameData.GameData;
        d.jumpCount = 5;
        if (failing != Failing.Backup) Directory.CreateDirectory(kit.MainPath); // a folder where the file should be
        if (failing != Failing.Main) prefs.SaveFailure = new IOException("store broken");
        runtime.GameData.SaveGameData();
        Assert.Equal(new[] { "DataSaveWarning:" + warning }, kit.Warnings());
        Assert.Equal(dialogs, dialog.Queued.Count);
        // A failed save keeps the same record object in memory, so play can go on and a later save
        // can try again.
        Assert.Same(d, runtime.GameData.GameData);
        Assert.Equal(5, d.jumpCount);
    }

    [Fact]
    public void The_save_failed_dialog_is_queued_once_at_a_time_and_its_mail_carries_the_data()
    {
        using var kit = new DataTestKit();
        var prefs = new MemoryPreferences { SaveFailure = new IOException("store broken") };
        kit.Preferences = prefs;
        var dialog = new FakeDialogHost();
        var runtime = kit.NewRuntime(dialog: dialog);
        Zefrin.Engine.Hosting.GameHost host = new Zefrin.Engine.Hosting.HeadlessHost();
        DataRuntime.Install(host, runtime);
        // Gives the settings file some content, which the second part of the inquiry data is
        // compared with below.
        runtime.Storage.Save(VorkaStorageFilename.Settings_Data, "Vibration", true);
        Directory.CreateDirectory(kit.MainPath);

        runtime.GameData.SaveGameData();
        runtime.GameData.SaveGameData();
        // The second failed save finds a dialog still pending, so it must not queue another.
        Assert.Single(dialog.Queued);
        Assert.True(runtime.SaveFailed.IsPending);

        // Running the opening callback puts both failures into the local cache, where the lines
        // below find them under their tags.
        dialog.Queued[0].Opening();
        Assert.IsAssignableFrom<Exception>(LocalCacheManager.Load<Exception>(SaveFailedDialogManager.ExceptionMainTag));
        Assert.Equal("store broken", LocalCacheManager.Load<Exception>(SaveFailedDialogManager.ExceptionBackupTag).Message);
        var inquiry = runtime.SaveFailed.OnOpenMailer();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", inquiry.InquiryId);
        // The subject must be percent-encoded as UTF-8: a space becomes %20, the slash %2F and the
        // first Japanese character %E3%81%BB.
        Assert.StartsWith("mailto:support@example.com?subject=Save%20failed%20%2F%20%E3%81%BB", inquiry.MailUrl);
        Assert.Equal(inquiry.InquiryId + " SFD", inquiry.Pass);
        // The data is two enciphered texts joined by a comma: first the game record, then the raw
        // settings. The split relies on neither text containing a comma itself.
        var parts = inquiry.Data.Split(',');
        Assert.Equal(2, parts.Length);
        Assert.Equal(runtime.Storage.LoadRawString(VorkaStorageFilename.Settings_Data), runtime.Cipher.Decrypt(parts[1]));
        Assert.Equal(0, runtime.GameData.FromStoredText(parts[0]).jumpCount);
        Assert.Equal(new[] { inquiry.MailUrl }, dialog.Mails);
        var upload = Assert.Single(dialog.Uploads);   // and handed to the upload for a server
        Assert.Equal((inquiry.Pass, inquiry.Data), (upload.Pass, upload.Data));
        Assert.Contains("store broken", upload.Backup);
        // The inquiry is kept under its id in the data folder, with both failures.
        string file = Path.Combine(kit.Folder, InquiryFolder.FolderName, inquiry.InquiryId + ".json");
        Assert.Equal(file, inquiry.KeptAt);
        using (var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)))
        {
            Assert.Equal(inquiry.Pass, kept.RootElement.GetProperty("pass").GetString());
            Assert.Equal(inquiry.Data, kept.RootElement.GetProperty("data").GetString());
            Assert.Contains("store broken", kept.RootElement.GetProperty("backupFailure").GetString());
        }

        // Closing ends the pending state, so the next failed save may queue a second dialog.
        dialog.Queued[0].Closed();
        runtime.GameData.SaveGameData();
        Assert.Equal(2, dialog.Queued.Count);
    }

    [Fact]
    public void A_full_disk_raises_the_alert()
    {
        using var kit = new DataTestKit();
        // Only the backup fails here, since nothing blocks the main path. The alert must come even
        // though one copy was written, with the exception's message as title and the text from
        // DiskFullMessage as body.
        var prefs = new MemoryPreferences { SaveFailure = new IOException("No space left on device", 28) };
        kit.Preferences = prefs;
        var runtime = kit.NewRuntime();
        var alerts = new List<string>();
        runtime.Storage.Alert = (title, body) => alerts.Add(title + "|" + body);
        runtime.GameData.DiskFullMessage = () => "free some space";
        runtime.GameData.SaveGameData();
        Assert.Equal(new[] { "No space left on device|free some space" }, alerts);
    }

    [Fact]
    public void Static_entry_points_reach_the_hosts_own_runtime()
    {
        var a = new Zefrin.Engine.Hosting.HeadlessHost();
        GameDataManager.GameData.jumpCount = 9;
        GameDataManager.SaveGameData();
        Assert.True(GameDataManager.ExistsGameData());
        // Creating a second host makes the static calls go to it, so they no longer see the 9
        // jumps saved under the first.
        var b = new Zefrin.Engine.Hosting.HeadlessHost();
        Assert.False(GameDataManager.ExistsGameData());
        Assert.Equal(0, GameDataManager.GameData.jumpCount);
        Assert.NotSame(DataRuntime.For(a), DataRuntime.For(b));
    }

    [Fact]
    public void A_runtime_in_the_hosts_folder_writes_the_hosts_preference_store_and_one_elsewhere_keeps_its_own()
    {
        using var kit = new DataTestKit();
        string hostFolder = Path.Combine(kit.Folder, "host"), other = Path.Combine(kit.Folder, "other");
        var prefs = Zefrin.Engine.Storage.PreferenceStore.Open(Path.Combine(hostFolder, Zefrin.Engine.Storage.PreferenceStore.DefaultFileName), kit.Log);
        var host = new Zefrin.Engine.Hosting.HeadlessHost(services: new Zefrin.Engine.Hosting.HostOptions { DataFolder = hostFolder, Preferences = prefs });
        string key = VorkaStorage.BackupKey(VorkaStorageFilename.Main_Data, Tag);

        // The folder matches the host's own, so the runtime shares the host's open store, and the
        // value shows up in prefs without reopening the file.
        DataRuntime.FromHost(host, hostFolder).Storage.SaveBackup(VorkaStorageFilename.Main_Data, Tag, "one");
        Assert.Equal("one", prefs.GetString(key));

        // For another folder the runtime opens a store of its own there. The host's value stays
        // "one", and "two" is already in the other file without a separate call to Save.
        DataRuntime.FromHost(host, other).Storage.SaveBackup(VorkaStorageFilename.Main_Data, Tag, "two");
        Assert.Equal("one", prefs.GetString(key));
        Assert.Contains("two", File.ReadAllText(Path.Combine(other, Zefrin.Engine.Storage.PreferenceStore.DefaultFileName)));
    }
}
