using System.Diagnostics;
using System.Text.Json;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The real game in a window at the shapes players use, from 4:7 to 21:9 and a 9:19.5 phone-like window taller than
/// most screens: its layout tour (<c>--shots</c>) pictures the main scene waiting, the swinging gauge, a flight and the
/// result dialog, and measures them from the window run itself (its fonts, its window size). Waiting and on the
/// gauge the whole boat, the father and the daughter are in the view and no panel covers them; at every moment each
/// text fits its box and stays within the window's sides; the result dialog fits the window, and its video button's
/// caption is not shrunk to a fraction of the amount under it. Needs a display (CI's
/// script gives one big enough for every size); without one it does nothing. Set ZEFRIN_WINDOW_SHAPES_DIR to keep
/// the pictures and layout reports there (they are also kept when a size fails).
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowShapeTests
{
    /// <summary>Every shape in English; the narrowest portrait and the widest landscape again in Japanese, whose words run widest.</summary>
    private static readonly (int W, int H, string Lang)[] Sizes =
    {
        (400, 700, "en"), (540, 960, "en"), (720, 960, "en"), (1080, 2340, "en"), (1920, 1080, "en"), (2560, 1080, "en"),
        (400, 700, "ja"), (2560, 1080, "ja"),
    };

    /// <summary>Windows running at once: the eight tours take a little over a minute this way instead of two and a half.</summary>
    private const int AtOnce = 3;

    /// <summary>The pictures' transparent margins: a family picture counts as the middle 92 % of its rectangle.</summary>
    private const float PictureShare = 0.92f;

    [Fact]
    public async Task Every_window_shape_keeps_the_family_free_the_texts_in_their_boxes_and_the_dialog_inside()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        string? keep = Environment.GetEnvironmentVariable("ZEFRIN_WINDOW_SHAPES_DIR");
        // the pictures outlive the run when a size fails, so they are kept outside the run's temporary folder
        var pictures = string.IsNullOrEmpty(keep) ? new TempFolder("zefrin-shapes-", TempFolder.SystemTemp) : null;
        string root = pictures?.Path ?? Path.GetFullPath(keep!);
        using var scratch = new TempFolder("zefrin-shapes-run-");
        var failures = new List<string>();
        using var gate = new SemaphoreSlim(AtOnce);
        var runs = Sizes.Select(async size =>
        {
            await gate.WaitAsync();
            try { return await Tour(root, scratch, size.W, size.H, size.Lang); }
            finally { gate.Release(); }
        }).ToList();
        foreach (var problems in await Task.WhenAll(runs)) failures.AddRange(problems);
        if (failures.Count == 0) pictures?.Dispose();
        Assert.True(failures.Count == 0, $"{failures.Count} layout faults (pictures and reports in {root}):\n" + string.Join("\n", failures));
    }

    /// <summary>Runs the tour at one size; the layout faults it shows, each on one line.</summary>
    private static async Task<List<string>> Tour(string root, TempFolder scratch, int w, int h, string lang)
    {
        string dir = Path.Combine(root, lang == "en" ? $"{w}x{h}" : $"{w}x{h}-{lang}");
        // a fresh data folder: a kept one from an earlier run would open on the next daily bonus
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var run = await GameProcess.RunAsync(GameProcess.Zefrin(scratch, "--shots", dir, "--levels", "2,1,1,1", "--seed", "7",
            "--lang", lang, "--mute", "--window", $"{w}x{h}", "--render-scale", "1", "--data-dir", Path.Combine(dir, "data")), TimeSpan.FromMinutes(5));
        string said = run.Said;
        string at = $"{w}x{h} {lang}";
        if (run.ExitCode != 0) return new List<string> { $"{at}: the tour exited with {run.ExitCode}: {LastLines(said, 8)}" };
        var report = Path.Combine(dir, "layout.json");
        if (!File.Exists(report)) return new List<string> { $"{at}: no layout report" };
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return Check(doc.RootElement, dir, w, h, at);
    }

    private static List<string> Check(JsonElement report, string dir, int w, int h, string at)
    {
        var faults = new List<string>();
        var window = Pair(report.GetProperty("window"));
        if (window != (w, h)) faults.Add($"{at}: the game's screen was {window.X}x{window.Y}");
        var moments = report.GetProperty("moments").EnumerateArray().ToDictionary(m => m.GetProperty("moment").GetString()!);
        foreach (var name in new[] { "waiting", "gauge", "flight", "result" })
        {
            if (!moments.TryGetValue(name, out var m))
            {
                faults.Add($"{at}: no {name} moment");
                continue;
            }
            string when = $"{at} {name}";
            var png = File.ReadAllBytes(Path.Combine(dir, m.GetProperty("picture").GetString()!));
            // PNG header: width and height, big-endian, at bytes 16..23
            var shot = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            if (shot != (w, h)) faults.Add($"{when}: the picture is {shot.Item1}x{shot.Item2}");

            if (name is "waiting" or "gauge")
            {
                var family = Pieces(m, "family");
                foreach (var who in new[] { "Boat", "Father", "Daughter" })
                    if (!family.Any(p => p.Name == who)) faults.Add($"{when}: no {who} picture");
                foreach (var (who, full) in family)
                {
                    var r = Shrink(full, PictureShare);
                    if (r.X0 < 0 || r.Y0 < 0 || r.X1 > w || r.Y1 > h) faults.Add($"{when}: {who} {Show(r)} leaves the view");
                    foreach (var (panel, p) in Pieces(m, "panels"))
                        if (Overlap(r, p)) faults.Add($"{when}: {panel} {Show(p)} covers {who} {Show(r)}");
                }
            }

            foreach (var t in m.GetProperty("texts").EnumerateArray())
            {
                string text = t.GetProperty("text").GetString()!, label = t.GetProperty("name").GetString()!;
                var box = PairF(t.GetProperty("box"));
                var block = PairF(t.GetProperty("block"));
                float size = t.GetProperty("fontSize").GetSingle(), leading = t.GetProperty("lineHeight").GetSingle();
                var r = Rect(t.GetProperty("rect"));
                // the block is whole line boxes; the glyphs need it less one line's leading over the font size
                // (the shipped faces' line height is about 1.45 times their size)
                float glyphs = block.Y - Math.Max(0f, leading - size);
                if (block.X > box.X + 2f || glyphs > box.Y + 2f)
                    faults.Add($"{when}: \"{text}\" ({label}) needs {block.X:0}x{glyphs:0} in a box of {box.X:0}x{box.Y:0}");
                if (r.X0 < -1 || r.X1 > w + 1) faults.Add($"{when}: \"{text}\" ({label}) {Show(r)} runs past the window's sides");
            }

            if (name == "result")
            {
                // the video button's caption is read at no less than three quarters of its amount's size
                float? Size(string label) => m.GetProperty("texts").EnumerateArray()
                    .Where(t => t.GetProperty("name").GetString() == label).Select(t => (float?)t.GetProperty("fontSize").GetSingle()).FirstOrDefault();
                if (Size("Caption") is not { } caption || Size("Amount") is not { } amount)
                    faults.Add($"{when}: the video button's caption or amount is not shown");
                else if (caption < amount * 0.75f) faults.Add($"{when}: the video button's caption is drawn at {caption:0.#}, its amount at {amount:0.#}");
                var dialogs = Pieces(m, "dialogs");
                if (!dialogs.Any(d => d.Name == "ResultDialog")) faults.Add($"{when}: the result dialog is not open");
                foreach (var (dialog, r) in dialogs)
                    if (r.X0 < -1 || r.Y0 < -1 || r.X1 > w + 1 || r.Y1 > h + 1) faults.Add($"{when}: {dialog} {Show(r)} does not fit the window");
            }
        }
        return faults;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1);

    private static List<(string Name, Box Rect)> Pieces(JsonElement moment, string what) =>
        moment.GetProperty(what).EnumerateArray().Select(p => (p.GetProperty("name").GetString()!, Rect(p.GetProperty("rect")))).ToList();

    private static Box Rect(JsonElement e)
    {
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Box(v[0], v[1], v[2], v[3]);
    }

    private static (int X, int Y) Pair(JsonElement e)
    {
        var v = e.EnumerateArray().Select(x => (int)Math.Round(x.GetDouble())).ToArray();
        return (v[0], v[1]);
    }

    private static (float X, float Y) PairF(JsonElement e)
    {
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return (v[0], v[1]);
    }

    private static Box Shrink(Box r, float share)
    {
        float dx = (r.X1 - r.X0) * (1 - share) * 0.5f, dy = (r.Y1 - r.Y0) * (1 - share) * 0.5f;
        return new Box(r.X0 + dx, r.Y0 + dy, r.X1 - dx, r.Y1 - dy);
    }

    private static bool Overlap(Box a, Box b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    private static string Show(Box r) => $"({r.X0:0},{r.Y0:0})-({r.X1:0},{r.Y1:0})";

    private static string LastLines(string text, int n) => string.Join("\n", text.Split('\n').TakeLast(n));
}
