/*
 * Runs the real game on a host with manual clocks, scripted taps and a renderer that writes a
 * small file as its capture, then saves pictures from the share dialog. OpenShareDialog does the
 * common part in a fixed order: data, game start, pictures folder, capture, dialog. The tests then
 * tap buttons by name through Run and look at the files, the notice and the folder button. The
 * last test needs no host and checks only how the pictures folder is chosen.
 */
using System.Buffers.Binary;
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Input;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Timing;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Scenes;
using Zefrin.Game.Services;
using Zefrin.Game.Tests.Play;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Services;

/// <summary>"Save picture" of the real share dialog, on a host whose renderer can capture like the window's.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SavePictureTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each gets its own
    /// folder, and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder temp = new("zefrin-picture-");
    /// <summary>Where the tests' folders go; not made until a test makes it.</summary>
    private readonly string root;

    public SavePictureTests() => root = temp.File("root");

    public void Dispose() => temp.Dispose();

    /// <summary>A window-like renderer: "saves" the frame as a PNG header of its size.</summary>
    private sealed class CapturingRenderer(Vector2 size) : IRenderBackend, IScreenCapture
    {
        public Vector2 ScreenSize => size;
        public void Render(DrawList list) { }

        public bool Capture(string path)
        {
            // Only the header is written, which is enough here: it holds the width and height that
            // the test reads back.
            File.WriteAllBytes(path, ScreenShotManagerTests.PngHeader((int)size.X, (int)size.Y));
            return true;
        }
    }

    /// <summary>
    /// Keeps the host together with the scripted input and platform it was built with, so a test
    /// can drive frames and taps and inspect what was opened.
    /// </summary>
    private sealed class Run
    {
        public required GameHost Host { get; init; }
        public required ScriptedInput Input { get; init; }
        public required HeadlessPlatform Platform { get; init; }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Host.Frame(1.0 / 60.0);
        }

        /// <summary>
        /// Tests the condition before each frame and once more after the last, so a change made by
        /// the last frame is still seen. It returns false when the frames run out, so callers
        /// assert the result.
        /// </summary>
        public bool Until(Func<bool> condition, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Frames(1);
            }
            return condition();
        }

        public void Tap(Component element)
        {
            // The tap is set for the frame that comes next, at the place where the element is now,
            // so the element must have stopped moving. Two frames are run so that the tap is over
            // when the caller goes on.
            Input.TapOnFrame(Host.Time.FrameCount + 1, MainSceneRun.ScreenCentre(element));
            Frames(2);
        }
    }

    /// <summary>The real game on the main scene, a capture taken as the result's share button takes it, then the share dialog.</summary>
    private (Run Run, ShareDialogManager Dialog) OpenShareDialog(Vector2 window, string pictures)
    {
        string data = Path.Combine(root, "data");
        var input = new ScriptedInput();
        var platform = new HeadlessPlatform();
        var host = new GameHost(new HostOptions
        {
            Renderer = new CapturingRenderer(window),
            RealClock = new ManualRealClock(),
            WallClock = new ManualWallClock(new DateTime(2026, 7, 14, 9, 5, 7, DateTimeKind.Utc)),
            Input = input,
            DataFolder = data,
            Platform = platform,
            Seed = 3,
        });
        var run = new Run { Host = host, Input = input, Platform = platform };
        // The runtime comes first, because the lines below change its game data. They do so before
        // the game starts, so the scene comes up with the levels set and the daily bonus marked as
        // just taken.
        DataRuntime.Install(host, DataRuntime.FromHost(host));
        GameDataManager.GameData.lastDailyBonusTime = GameTime.ToInstant(host.WallClock.UtcNow);
        ZefrinGameEntry.ApplyLevels(new[] { 2, 1, 1, 1 });
        new ZefrinGameEntry { RewardVideos = new ScriptedRewardVideos { Available = false } }
            .Start(host, new LaunchSettings { StartScene = nameof(GameScenes.Main), Headless = true });
        // Sends saved pictures to the test's folder instead of the user's own.
        PictureSaver.For(host).PicturesFolderOverride = pictures;
        run.Frames(120);
        bool captured = false;
        ScreenShotManager.CaptureScreenShot(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction, () => captured = true);
        // The dialog works on the captured picture, so it is opened only once the capture has
        // reported back.
        Assert.True(run.Until(() => captured, 30));
        ShareDialogManager.ShowDialog(ActionExtensions.EmptyAction);
        Assert.True(run.Until(() => host.FindFirst<ShareDialogManager>() != null, 120));
        run.Frames(60);
        return (run, host.FindFirst<ShareDialogManager>()!);
    }

    /// <summary>
    /// Finds hidden buttons too, and fails unless exactly one has the name.
    /// </summary>
    private static Button Named(Component dialog, string name)
    {
        var buttons = new List<Button>();
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == name);
    }

    [Fact]
    public void The_picture_is_saved_among_the_pictures_at_the_window_size_the_dialog_says_where_and_opens_the_folder()
    {
        string pictures = Path.Combine(root, "Pictures");
        var (run, dialog) = OpenShareDialog(new Vector2(540, 960), pictures);
        Assert.False(dialog.openFolderButton!.ActiveSelf);
        run.Tap(Named(dialog, "SavePicture"));

        // The file name uses local time while the host's clock is in UTC. The expected name is
        // converted in the same way, so the test holds in any time zone.
        string expected = Path.Combine(pictures, "Zefrin", "zefrin-" + new DateTime(2026, 7, 14, 9, 5, 7, DateTimeKind.Utc).ToLocalTime().ToString("yyyyMMdd-HHmmss") + ".png");
        Assert.Equal(expected, dialog.LastSave!.Value.FilePath);
        var png = File.ReadAllBytes(expected);
        // In a PNG the width is at byte 16 and the height at byte 20, both big-endian, after the
        // 8-byte signature and the length and type of the first chunk.
        Assert.Equal((540, 960), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Equal(new[] { expected }, Directory.GetFiles(Path.Combine(pictures, "Zefrin"))); // no temporary file left
        Assert.True(dialog.saveNotice!.GameObject.ActiveSelf);
        Assert.Contains("zefrin-", dialog.saveNotice.Value);
        Assert.True(dialog.openFolderButton.ActiveSelf);

        // a second save in the same second keeps both pictures
        run.Tap(Named(dialog, "SavePicture"));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(pictures, "Zefrin"), "*.png").Length);

        // When the opener refuses, the address is still recorded, but the notice changes to the
        // failure text. The same button must work again once the opener succeeds.
        run.Platform.OpenerSucceeds = _ => false;
        run.Tap(Named(dialog, "OpenFolder"));
        Assert.Equal(new Uri(Path.Combine(pictures, "Zefrin")).AbsoluteUri, run.Platform.OpenedUrls[^1]);
        Assert.False(dialog.LastFolderOpened);
        Assert.Equal(GameServices.Of(run.Host).Play.Word(ShareDialogManager.FolderFailedTextId), dialog.saveNotice.Value);
        run.Platform.OpenerSucceeds = _ => true;
        run.Tap(Named(dialog, "OpenFolder"));
        Assert.True(dialog.LastFolderOpened);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_gives_a_visible_message_and_the_dialog_goes_on()
    {
        if (Environment.UserName == "root") return; // root writes into any folder
        string pictures = Path.Combine(root, "Locked");
        Directory.CreateDirectory(pictures);
        // Without the write right the folder can be entered and listed, but nothing can be created
        // in it, so the save fails.
        File.SetUnixFileMode(pictures, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var (run, dialog) = OpenShareDialog(new Vector2(540, 960), pictures);
        run.Tap(Named(dialog, "SavePicture"));
        Assert.False(dialog.LastSave!.Value.Saved);
        Assert.True(dialog.saveNotice!.GameObject.ActiveSelf);
        Assert.Contains("Locked", dialog.saveNotice.Value);
        Assert.False(dialog.openFolderButton!.ActiveSelf);
        run.Tap(Named(dialog, "Close"));
        Assert.True(run.Until(() => dialog.IsDestroyed, 120));
    }

    [Fact]
    public void A_file_where_the_pictures_folder_should_be_gives_a_visible_message_and_the_dialog_goes_on()
    {
        string pictures = Path.Combine(root, "NotAFolder");
        // The root folder is not made by the constructor, so it must exist before the file is
        // written into it.
        Directory.CreateDirectory(root);
        File.WriteAllText(pictures, "a file, not a folder");
        var (run, dialog) = OpenShareDialog(new Vector2(540, 960), pictures);
        run.Tap(Named(dialog, "SavePicture"));
        Assert.False(dialog.LastSave!.Value.Saved);
        // The message names the Zefrin folder inside the pictures folder, which is the one that
        // could not be made.
        Assert.Equal(string.Format(GameServices.Of(run.Host).Play.Word(ShareDialogManager.SaveFailedTextId), Path.Combine(pictures, "Zefrin")), dialog.saveNotice!.Value);
        run.Tap(Named(dialog, "Close"));
        Assert.True(run.Until(() => dialog.IsDestroyed, 120));
    }

    /// <summary>
    /// $HOME is replaced, a closing slash is dropped, and comments and other keys are passed over.
    /// A value that is only the home folder, a relative path or a command in the value gives
    /// Pictures under home, as a missing file does. Parent steps are worked out, so
    /// /home/p/../../etc becomes /etc.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/p/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/p/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos/\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/p/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/dir\"", "/home/p/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/$(rm -rf x)\"", "/home/p/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"", "/etc")]
    public void The_pictures_folder_comes_from_user_dirs_else_home_pictures(string? file, string expected)
    {
        string config = Path.Combine(root, "config");
        Directory.CreateDirectory(config);
        if (file != null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), file);
        // The variables come from this dictionary, not from the machine, and a name that is not in
        // it reads as null.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_CONFIG_HOME"] = config };
        Assert.Equal(expected, PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
    }
}
