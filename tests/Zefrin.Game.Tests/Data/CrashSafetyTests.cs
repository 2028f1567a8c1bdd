/*
 * Tests that a saved record survives killed processes and damaged files. The first test starts the
 * save probe as a child process again and again, reads its "loaded", "ready" and "saved" lines,
 * kills it and checks that the count never goes backwards. The second damages both stored copies
 * in this process and loads them through a fresh runtime each time. In both, the jump count tells
 * which save a load came from.
 */
using System.Diagnostics;
using Zefrin.Engine.Core;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Data;

public class CrashSafetyTests
{
    /// <summary>
    /// Finds the probe beside this test project by swapping the project folder and keeping the same
    /// configuration and framework folders. The four Parent steps climb from the framework folder
    /// to the configuration, bin, the project and then tests. The probe must therefore be built
    /// with the same configuration and framework as the tests.
    /// </summary>
    private static string ProbePath()
    {
        // tests/Zefrin.Game.Tests/bin/<config>/<tfm>/ -> tests/Zefrin.SaveProbe/bin/<config>/<tfm>/
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = output.Name, config = output.Parent!.Name;
        string tests = output.Parent!.Parent!.Parent!.Parent!.FullName;
        string probe = Path.Combine(tests, "Zefrin.SaveProbe", "bin", config, tfm, "Zefrin.SaveProbe.dll");
        Assert.True(File.Exists(probe), "the save probe is built with the tests: " + probe);
        return probe;
    }

    /// <summary>
    /// Child processes save in a loop and are killed at random moments; after every kill the folder must load
    /// into the last saved record or a later one, never into a new empty record and never with a warning.
    /// </summary>
    [Fact]
    public void Killing_a_saving_process_never_loses_the_record()
    {
        string probe = ProbePath();
        const int workers = 8, killsPerWorker = 26;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            // Each worker has its own seed, folder and child processes, so the parallel workers
            // share only the failures bag, which is a concurrent collection.
            var random = new RandomSource(1000 + w);
            using var kit = new DataTestKit();
            // the killed children's runtime files (debugger pipes, diagnostic socket) go with this folder
            using var childTemp = new TempFolder("zefrin-probe-");
            string prefs = Path.Combine(kit.Folder, Zefrin.Engine.Storage.PreferenceStore.DefaultFileName);
            // The highest count known to be saved, carried over all rounds of this worker. No
            // later load may fall below it.
            int lastSeen = 0;
            for (int round = 0; round < killsPerWorker; round++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                start.ArgumentList.Add(probe);
                start.ArgumentList.Add(kit.Folder);
                // The child gets the kit's own key, so that the final load in this process can
                // decipher what the children wrote.
                start.ArgumentList.Add(DataTestKit.Key);
                using var child = Process.Start(childTemp.Contain(start))!;
                string? first = child.StandardOutput.ReadLine();
                if (first == null || !first.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    failures.Add($"worker {w} round {round}: the probe did not start ({first})");
                    return;
                }
                int loaded = int.Parse(first[7..]);
                // If an earlier child reported "saved 40" and this one loads 39, a finished save
                // was lost.
                if (loaded < lastSeen) failures.Add($"worker {w} round {round}: loaded {loaded} after {lastSeen}");
                string? line;
                // The kill waits for "ready", so that it does not land while the child is still
                // starting up.
                while ((line = child.StandardOutput.ReadLine()) != null && line != "ready")
                {
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) lastSeen = Math.Max(lastSeen, int.Parse(line[6..]));
                }
                Thread.Sleep(random.Range(0, 30));
                child.Kill();
                // Lines printed before the kill may still sit in the pipe. Reading to the end of
                // the stream counts those saves too; leaving them out would lower lastSeen and
                // could hide a loss.
                while ((line = child.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) lastSeen = Math.Max(lastSeen, int.Parse(line[6..]));
                }
                child.WaitForExit();
                // A child can die after its save is stored but before it prints the line, so the
                // next load may be ahead of every reported save. That loaded count becomes the new
                // lower limit.
                lastSeen = Math.Max(lastSeen, loaded);
            }
            // The kit starts with an empty store in memory. The final load needs the preference
            // file in the folder instead, and it is opened only after the last child has exited.
            kit.Preferences = new EnginePreferences(Zefrin.Engine.Storage.PreferenceStore.Open(prefs, kit.Log));
            var final = kit.NewRuntime().GameData.GameData;
            if (final.jumpCount < lastSeen) failures.Add($"worker {w}: final load {final.jumpCount} behind {lastSeen}");
            // Guards against a run that proves nothing: 26 rounds must yield a count of at least
            // 26, about one save per kill.
            if (lastSeen < killsPerWorker) failures.Add($"worker {w}: only {lastSeen} saves completed; the kills did not land during saving");
            var warnings = kit.Warnings();
            if (warnings.Count > 0) failures.Add($"worker {w}: warnings {string.Join(", ", warnings)}");
        });
        Assert.Empty(failures);
    }

    /// <summary>Random byte flips and truncations of both copies: a load never throws and yields a usable record.</summary>
    [Fact]
    public void Damaged_copies_never_crash_a_load()
    {
        using var kit = new DataTestKit();
        var writer = kit.NewRuntime();
        var d = writer.GameData.GameData;
        d.jumpCount = 21;
        d.missionDictionary.Add(101, 2);
        d.AddLandedLandmark(101, 0);
        writer.GameData.SaveGameData();
        byte[] mainBytes = File.ReadAllBytes(kit.MainPath);
        string backupText = kit.Preferences.GetString("Main_Data?tag=GameData");
        // The fixed seed repeats the same sequence of damage in every run, so a failing round can
        // be reproduced.
        var random = new RandomSource(77);

        for (int i = 0; i < 1200; i++)
        {
            byte[] main = Damage(mainBytes, random);
            var backupBytes = Damage(System.Text.Encoding.UTF8.GetBytes(backupText), random);
            File.WriteAllBytes(kit.MainPath, main);
            var prefs = new MemoryPreferences();
            // About one round in four has no backup at all. Otherwise the damaged bytes are
            // decoded as UTF-8, where invalid sequences become replacement characters instead of
            // throwing.
            if (random.Range(0, 4) != 0) prefs.SetString("Main_Data?tag=GameData", System.Text.Encoding.UTF8.GetString(backupBytes));
            kit.Preferences = prefs;
            var runtime = kit.NewRuntime();
            var record = runtime.GameData.GameData;
            Assert.True(record.jumpCount == 21 || record.jumpCount >= 0);
            Assert.True(record.fishingRodLevel >= 1 && record.powerLevel >= 1);
            Assert.NotNull(record.missionDictionary);
            Assert.NotNull(record.landedLandmarkList);
            // Only the absence of an exception matters here, since either answer is possible for
            // damaged copies.
            runtime.GameData.ExistsGameData();
        }
    }

    /// <summary>
    /// Works on a clone, because the same original bytes are damaged anew in every round. The
    /// original must not be empty, as the index is drawn below its length.
    /// </summary>
    private static byte[] Damage(byte[] original, RandomSource random)
    {
        var bytes = (byte[])original.Clone();
        switch (random.Range(0, 4))
        {
            case 0: // flip a few bytes
                // The mask runs from 1 to 255 because XOR with 0 would change nothing. For
                // example, 0x41 ^ 0x03 gives 0x42. Two flips may still hit the same byte.
                for (int k = random.Range(1, 4); k > 0; k--) bytes[random.Range(0, bytes.Length)] ^= (byte)random.Range(1, 256);
                return bytes;
            case 1: // truncate
                // The kept length runs from 0 to one less than the full length, so the result can
                // be empty but is always shorter than the original.
                return bytes[..random.Range(0, bytes.Length)];
            case 2: // flip one bit
                bytes[random.Range(0, bytes.Length)] ^= (byte)(1 << random.Range(0, 8));
                return bytes;
            default: // leave it intact
                return bytes;
        }
    }
}
