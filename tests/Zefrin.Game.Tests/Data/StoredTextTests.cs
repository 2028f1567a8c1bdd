/*
 * Checks the text form in which the player record is stored: Base64 over a 16-byte IV followed by
 * the AES-128-CBC encryption of the shortened XML. The openssl command acts as a second
 * implementation in both directions, so it must be installed and on the path for those tests to
 * run. The remaining tests cover which keys are accepted, where the key is read from, and how
 * undecipherable text is reported.
 */
using System.Diagnostics;
using System.Text;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Data;

public class StoredTextTests
{
    /// <summary>
    /// A fixed IV makes the encryption repeatable, so its result can be compared with openssl's
    /// byte for byte.
    /// </summary>
    private static readonly byte[] KnownIv = Convert.FromHexString("000102030405060708090A0B0C0D0E0F");

    private static string OpenSsl(string arguments, string input)
    {
        var start = new ProcessStartInfo("openssl", arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        p.StandardInput.Write(input);
        // Closing the input tells openssl that the text is complete; without it, openssl would
        // keep waiting and the read below would not return.
        p.StandardInput.Close();
        // Output is read before waiting for the exit, because a process blocked on a full pipe
        // does not end.
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "openssl failed: " + error);
        return output;
    }

    /// <summary>
    /// The result has not been through PreSerialize. A caller that goes straight to ToXml must do
    /// that first, while ToStoredText takes the record as it is.
    /// </summary>
    private static GameData SampleRecord()
    {
        var d = new GameData(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc))
        {
            jumpCount = 42, point = 1234, maxFlyingDistance = 5678.5f, fishingRodLevel = 7, lastPlayedVersion = "1.2.0",
            rankingName = "Fisher",
        };
        d.PreDeserialize();
        d.missionDictionary.Add(101, 3);
        d.AddLandedLandmark(101, 0);
        return d;
    }

    [Fact]
    public void A_stored_text_enciphered_by_openssl_reads_into_the_expected_record()
    {
        using var kit = new DataTestKit();
        var store = kit.NewRuntime().GameData;
        var record = SampleRecord();
        record.PreSerialize();
        string shortened = GameDataStore.Shorten(GameDataXml.ToXml(record));
        Assert.Contains("<KVOii>", shortened);
        // The -K option takes the key as hex digits, so the key's UTF-8 bytes are converted;
        // AES-128 needs 16 of them, which is 32 digits.
        string keyHex = Convert.ToHexString(Encoding.UTF8.GetBytes(DataTestKit.Key));
        string cipherBase64 = OpenSsl($"enc -aes-128-cbc -K {keyHex} -iv {Convert.ToHexString(KnownIv)} -base64 -A", shortened).Trim();
        // The IV and the cipher bytes are joined as bytes and encoded once. Joining two Base64
        // texts would leave padding in the middle, since 16 is not a multiple of 3.
        string stored = Convert.ToBase64String(KnownIv.Concat(Convert.FromBase64String(cipherBase64)).ToArray());

        var back = store.FromStoredText(stored);
        Assert.Equal((42, 1234, 5678.5f, 7, "Fisher"), (back.jumpCount, back.point, back.maxFlyingDistance, back.fishingRodLevel, back.rankingName));
        Assert.Equal(3, back.missionDictionary[101]);
        Assert.Equal(new[] { "101_0" }, back.landedLandmarkList);
        // The same IV gives the very bytes openssl made.
        Assert.Equal(stored, new TextCipher(DataTestKit.Key).Encrypt(shortened, KnownIv));
    }

    [Fact]
    public void Our_stored_text_deciphers_with_openssl()
    {
        using var kit = new DataTestKit();
        var store = kit.NewRuntime().GameData;
        string stored = store.ToStoredText(SampleRecord());
        byte[] all = Convert.FromBase64String(stored);
        string keyHex = Convert.ToHexString(Encoding.UTF8.GetBytes(DataTestKit.Key));
        // Undoes the stored layout: the first 16 bytes are the IV and the rest is the cipher text.
        string body = Convert.ToBase64String(all[16..]);
        string plain = OpenSsl($"enc -d -aes-128-cbc -K {keyHex} -iv {Convert.ToHexString(all[..16])} -base64 -A", body);
        Assert.StartsWith("<GameData xmlns:i=\"http://www.w3.org/2001/XMLSchema-instance\"><Data0>", plain);
        Assert.Contains("<Data13><KVOii><Key>101</Key><Value>3</Value></KVOii></Data13>", plain);
        Assert.Contains("<Data5>42</Data5>", plain);
    }

    [Fact]
    public void Two_encryptions_differ_and_read_back_equal()
    {
        using var kit = new DataTestKit();
        var store = kit.NewRuntime().GameData;
        var record = SampleRecord();
        string a = store.ToStoredText(record), b = store.ToStoredText(record);
        // Encrypting without a given IV must not repeat itself, so the same record yields two
        // different texts.
        Assert.NotEqual(a, b);
        var ra = store.FromStoredText(a);
        var rb = store.FromStoredText(b);
        // Both records were just read, so their collections are put back into written form before
        // the XML comparison, which covers all written members at once.
        ra.PreSerialize();
        rb.PreSerialize();
        Assert.Equal(GameDataXml.ToXml(ra), GameDataXml.ToXml(rb));
        Assert.Equal(42, ra.jumpCount);
    }

    /// <summary>
    /// The last key has 15 characters but 16 UTF-8 bytes, because é takes two. It is still refused,
    /// so the right byte count alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("0123456789abcdefX")]
    [InlineData("0123456789abcdé")]
    public void Unusable_keys_are_refused_without_showing_them(string? key)
    {
        string? problem = TextCipher.CheckKey(key);
        Assert.NotNull(problem);
        // The guard is needed because any text contains the empty one, so the check would fail for
        // an empty key.
        if (!string.IsNullOrEmpty(key)) Assert.DoesNotContain(key, problem);
        using var folder = new TempFolder("zefrin-data-");
        Assert.Throws<DataSetupException>(() => new DataRuntime(new DataRuntimeOptions
        {
            DataFolder = folder.Path,
            ContentRoot = "/nonexistent",
            CipherKey = key ?? "",
        }));
    }

    [Fact]
    public void The_key_comes_from_the_shipped_settings_and_the_data_folder_may_override_it()
    {
        using var kit = new DataTestKit();
        string shipped = Path.Combine(kit.Folder, "shipped");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "settings.json"), "{\"cipherKey\": \"ShippedKey-12345\"}");
        Assert.Equal("ShippedKey-12345", DataSettings.Read(shipped, null).CipherKey);
        File.WriteAllText(Path.Combine(kit.Folder, "settings.json"), "{\"cipherKey\": \"OverrideKey-6789\"}");
        Assert.Equal("OverrideKey-6789", DataSettings.Read(shipped, kit.Folder).CipherKey);
        // A damaged override is an error; it does not quietly fall back to the shipped key.
        File.WriteAllText(Path.Combine(kit.Folder, "settings.json"), "{broken");
        Assert.Throws<DataSetupException>(() => DataSettings.Read(shipped, kit.Folder));
    }

    [Fact]
    public void A_wrong_key_or_damaged_text_is_a_cipher_failure()
    {
        var ours = new TextCipher(DataTestKit.Key);
        var other = new TextCipher("AnotherKey-98765");
        // The given IV keeps the stored text identical on each run, so the outcome with the wrong
        // key cannot vary by chance.
        string stored = ours.Encrypt("<GameData />", new byte[16]);
        Assert.Equal("<GameData />", ours.Decrypt(stored));
        Assert.Throws<CipherTextException>(() => other.Decrypt(stored));
        Assert.Throws<CipherTextException>(() => ours.Decrypt("not base64!"));
        // Valid Base64, but after the 16 IV bytes only 4 remain, which is less than one AES block.
        Assert.Throws<CipherTextException>(() => ours.Decrypt(Convert.ToBase64String(new byte[20])));
    }
}
