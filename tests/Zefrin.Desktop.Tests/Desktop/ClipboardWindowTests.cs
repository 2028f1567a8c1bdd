using System.Diagnostics;
using System.Text.Json;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The system clipboard of the window build, read by another program: the real game runs in a window on the share
/// dialog, a scripted click presses "Copy text", and <c>xclip</c> reads the X clipboard while the game still owns
/// it. Needs a display and xclip (CI's script provides both); without them it does nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public class ClipboardWindowTests
{
    /// <summary>
    /// Presses of the "Copy text" button of the share dialog (left of the middle: the shipped build has no post button), on
    /// the 750×1334 reference screen (origin bottom-left).
    /// Pressed more than once: on a busy machine the dialog may still be popping in at the first press, and copying
    /// again does no harm.
    /// </summary>
    private const string CopyButtonTaps = "265:292@1.5,265:292@3,265:292@4.5";

    [Fact]
    public void Copy_text_in_the_share_dialog_reaches_the_x_clipboard()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null || !OnPath("xclip")) return;
        using var dir = new TempFolder("zefrin-clipboard-");
        var start = GameProcess.Zefrin(dir, "--scene", "ShareDialog", "--lang", "en", "--mute",
            "--data-dir", dir.File("data"), "--taps", CopyButtonTaps, "--exit-after", "7", "--window", "540x960");
        using var game = Process.Start(start)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // The window owns the selection only while the game runs: read it from outside until the copy shows up
        // or the run ends by itself.
        string message = ShareWord();
        string? copied = null, seen = null;
        while (!game.HasExited && copied == null)
        {
            seen = ReadClipboard() ?? seen;
            if (seen != null && seen.StartsWith(message, StringComparison.Ordinal)) copied = seen;
            else Thread.Sleep(100);
        }
        bool ended = game.WaitForExit(60_000);
        if (!ended) game.Kill();
        Assert.True(ended, "the window run did not end");
        Assert.True(copied != null, $"the share text never reached the clipboard (last seen: {seen ?? "nothing"}); the game said:\n" + string.Join("\n", output));
        Assert.Contains("#zefrin", copied, StringComparison.Ordinal);
    }

    /// <summary>The X clipboard's text, or null while nobody owns it.</summary>
    private static string? ReadClipboard()
    {
        var start = new ProcessStartInfo("xclip") { ArgumentList = { "-o", "-selection", "clipboard" }, RedirectStandardOutput = true, RedirectStandardError = true };
        using var xclip = Process.Start(start)!;
        var text = xclip.StandardOutput.ReadToEndAsync();
        xclip.StandardError.ReadToEnd();
        xclip.WaitForExit();
        return xclip.ExitCode == 0 && text.Result.Length > 0 ? text.Result : null;
    }

    /// <summary>The English share message as the word list has it.</summary>
    private static string ShareWord()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "Data", "UILangEnglishData.json")));
        foreach (var word in doc.RootElement.EnumerateArray())
            if (word.GetProperty("id").GetInt32() == 3004) return word.GetProperty("word").GetString()!;
        throw new InvalidOperationException("The share message (3004) is not in the English words.");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, program)));
}
