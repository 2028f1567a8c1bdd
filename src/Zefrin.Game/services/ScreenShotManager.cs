using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Services;

/// <summary>
/// Takes the screenshot that is shared and reads it back. One per host, on an object of the run's persistent scene
/// (made on first use), so a capture outlives the scene that asked for it. The picture is "ScreenShot.png" in the
/// data folder. A host that cannot capture (headless) reports the capture as failed: the flow goes on without a
/// picture, and the share dialog shows the default picture instead of a stale file.
/// </summary>
public sealed class ScreenShotManager : Component
{
    /// <summary>Name of the picture file in the data folder.</summary>
    public string shareImageFileName = "ScreenShot.png";

    /// <summary>The game's logo, shown in place of a screenshot that could not be taken or read.</summary>
    public const string DefaultPicture = "Art/Logo/Logo";

    /// <summary>Resource path of the picture shown when there is no screenshot to show.</summary>
    public string defaultScreenShotTexture = DefaultPicture;

    private sealed class Holder
    {
        public ScreenShotManager? manager;
    }

    private RoutineHandle? routine;
    private bool hasPicture;

    /// <summary>The host's manager, created in the persistent scene on first use.</summary>
    public static ScreenShotManager For(GameHost host)
    {
        var holder = HostState<Holder>.For(host);
        if (holder.manager is { IsDestroyed: false } existing) return existing;
        var manager = new ScreenShotManager();
        host.Scenes.Persistent.Add(new GameObject(nameof(ScreenShotManager)) { Components = { manager } });
        holder.manager = manager;
        return manager;
    }

    // A door to the running host: CaptureScreenShot and GetSprite take no host; code with a host uses For(host).
    private static ScreenShotManager? Current => RunningHost.Current is { } host ? For(host) : null;

    /// <summary>Where the screenshot is written: "{data folder}/ScreenShot.png".</summary>
    public string ImagePath => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", LiveHost.DataFolder, shareImageFileName);

    /// <summary>The last capture wrote a picture and it is still on disk (a file left from an earlier run does not count).</summary>
    public bool ExistsScreenShot => hasPicture && File.Exists(ImagePath);

    /// <summary>A capture is running.</summary>
    public bool IsCapturing => routine is { IsFinished: false };

    /// <summary>
    /// Captures the screen into <see cref="ImagePath"/>: <paramref name="justBeforeAction"/> runs before the frame that
    /// is captured is drawn, <paramref name="justAfterAction"/> one frame after it, then <paramref name="callback"/>
    /// exactly once, whether a picture was written or not (see <see cref="ExistsScreenShot"/>). A request made while
    /// another runs follows it.
    /// </summary>
    public static void CaptureScreenShot(Action justBeforeAction, Action justAfterAction, Action callback) =>
        CaptureScreenShot(justBeforeAction, justAfterAction, _ => callback());

    /// <summary>As <see cref="CaptureScreenShot(Action, Action, Action)"/>; the callback learns whether a picture was written.</summary>
    public static void CaptureScreenShot(Action justBeforeAction, Action justAfterAction, Action<bool> callback)
    {
        var manager = Current;
        if (manager == null)
        {
            callback(false);
            return;
        }
        manager.Capture(justBeforeAction, justAfterAction, callback);
    }

    /// <summary>The picture to show: the screenshot when the last capture wrote a readable one, else the default picture.</summary>
    public static Sprite? GetSprite() => Current?.LoadSprite();

    /// <summary>Starts a capture on this manager (see <see cref="CaptureScreenShot(Action, Action, Action{bool})"/>).</summary>
    public void Capture(Action? justBeforeAction, Action? justAfterAction, Action<bool>? callback)
    {
        var previous = IsCapturing ? routine : null;
        routine = StartRoutine(CaptureRoutine(previous, justBeforeAction ?? ActionExtensions.EmptyAction,
            justAfterAction ?? ActionExtensions.EmptyAction, callback ?? ActionExtensions.EmptyActionBool));
    }

    private IEnumerator<Wait> CaptureRoutine(RoutineHandle? previous, Action justBefore, Action justAfter, Action<bool> callback)
    {
        if (previous != null) yield return Wait.For(previous);
        string path = ImagePath;
        hasPicture = false;
        // A file left from an earlier share must not pass for this capture.
        DeleteOld(path);
        yield return Wait.NextFrame;
        justBefore();
        yield return Wait.EndOfFrame;
        bool ok = CaptureNow(path);
        yield return Wait.NextFrame;
        justAfter();
        hasPicture = ok;
        callback(ok);
    }

    private void DeleteOld(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old screenshot could not be deleted: {e.Message}");
        }
    }

    /// <summary>Saves the frame just drawn; false (and a log line) when this host cannot capture or the file did not appear.</summary>
    private bool CaptureNow(string path)
    {
        var capture = LiveHost.ScreenCapture;
        if (capture == null)
        {
            Log.Info("No screen capture on this host: sharing goes on without a picture.");
            return false;
        }
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (capture.Capture(path) && File.Exists(path)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot could not be saved: {e.Message}");
            return false;
        }
        Log.Warning($"The screenshot was not written to '{path}'.");
        return false;
    }

    /// <summary>
    /// The screenshot as a picture when the last capture wrote one that reads back as a PNG (not the placeholder of
    /// an undecodable picture), else the default picture; null when neither can be had.
    /// </summary>
    public Sprite? LoadSprite()
    {
        if (hasPicture)
        {
            string path = Path.GetFullPath(ImagePath);
            try
            {
                var bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
                if (!TextureExtensions.isBogus(bytes) && PictureFile.ToSprite(path, bytes) is { } sprite) return sprite;
                Log.Warning("The screenshot could not be read back: the default picture is shown.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The screenshot could not be read back ({e.Message}): the default picture is shown.");
            }
        }
        var resources = LiveHost.Resources;
        return resources.Exists(defaultScreenShotTexture, "svg") ? resources.LoadSprite(defaultScreenShotTexture) : null;
    }
}
