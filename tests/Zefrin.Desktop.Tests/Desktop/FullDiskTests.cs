using System.Diagnostics;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// A run whose last save fails (here: a data folder on a small file system filled to the last block) ends with the
/// distinct exit code, and the stored copies stay as they were. Needs root for the mount (as on CI); does nothing
/// without it.
/// </summary>
public class FullDiskTests
{
    [Fact]
    public void A_run_whose_last_save_failed_exits_with_the_save_failed_code()
    {
        if (Environment.UserName != "root" || !OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder("zefrin-full-");
        string mount = temp.Folder("mount");
        if (Command("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mount) != 0) return;
        try
        {
            string data = Path.Combine(mount, "data");
            Assert.Equal(0, Run(data, "3,2,2,1").Code);
            string main = File.ReadAllText(Path.Combine(data, "Main_Data.vorka"));
            string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));

            // Fill the file system, leaving one block for the data folder's lock file.
            File.WriteAllBytes(Path.Combine(mount, "spare"), new byte[4096]);
            try
            {
                using var filler = new FileStream(Path.Combine(mount, "filler"), FileMode.Create);
                var block = new byte[4096];
                while (true) filler.Write(block);
            }
            catch (IOException) { }
            File.Delete(Path.Combine(mount, "spare"));

            var (code, err) = Run(data, "5,5,5,5");
            Assert.Equal(DesktopOptions.SaveFailedExitCode, code);
            Assert.Contains("zefrin: the progress could not be saved", err);
            Assert.Equal(main, File.ReadAllText(Path.Combine(data, "Main_Data.vorka")));
            Assert.Equal(prefs, File.ReadAllText(Path.Combine(data, "prefs.json")));

            // With room again, the same run saves and ends well.
            File.Delete(Path.Combine(mount, "filler"));
            Assert.Equal(0, Run(data, "5,5,5,5").Code);
        }
        finally
        {
            // unmounted (at once, even while busy) before the folder goes
            Command("umount", "-l", mount);
        }
    }

    private static (int Code, string Err) Run(string data, string levels)
    {
        var err = new StringWriter();
        var options = CommandLine.Parse(new[] { "--headless", "--scene", "Main", "--levels", levels, "--max-seconds", "1", "--data-dir", data });
        int code = new GameRunner(options, TextWriter.Null, err).Run();
        return (code, err.ToString());
    }

    private static int Command(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
