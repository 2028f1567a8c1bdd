using System.Globalization;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Services;

/// <summary>What one save of the picture came to: the file written, or the folder that could not take it.</summary>
public readonly record struct PictureSaveResult(bool Saved, string Folder, string? FilePath, string? Problem);

/// <summary>
/// Keeps the shared screenshot among the player's pictures: "Zefrin/zefrin-YYYYMMDD-HHMMSS.png" (local time) in the
/// Pictures folder, written to a temporary file beside it and moved into place, so a half-written picture is never
/// seen under its name. One per host; the folder is the desktop's unless the host was given another.
/// </summary>
public sealed class PictureSaver
{
    /// <summary>The sub-folder of the Pictures folder the game writes to.</summary>
    public const string SubFolder = "Zefrin";

    /// <summary>The Pictures folder to use instead of the desktop's (tests, a launcher's choice); null: the desktop's.</summary>
    public string? PicturesFolderOverride { get; set; }

    public static PictureSaver For(GameHost host) => HostState<PictureSaver>.For(host);

    /// <summary>The folder pictures go to.</summary>
    public string TargetFolder => Path.Combine(PicturesFolderOverride ?? PicturesFolder.Resolve(Environment.GetEnvironmentVariable), SubFolder);

    /// <summary>Copies the PNG at <paramref name="source"/> into the target folder under a name from <paramref name="localNow"/>.</summary>
    public PictureSaveResult Save(string source, DateTime localNow)
    {
        string folder = TargetFolder;
        string? temp = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(source);
            Directory.CreateDirectory(folder);
            string stem = "zefrin-" + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            temp = Path.Combine(folder, "." + stem + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Two saves within one second keep both pictures.
            for (int n = 1; ; n++)
            {
                string target = Path.Combine(folder, (n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture)) + ".png");
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(temp!, target, overwrite: false);
                    temp = null;
                    return new PictureSaveResult(true, folder, target, null);
                }
                catch (IOException) when (File.Exists(target) && n < 100)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new PictureSaveResult(false, folder, null, e.Message);
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
