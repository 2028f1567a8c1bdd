/*
 * Turns the words of the command line into one immutable DesktopOptions, or throws a
 * CommandLineException whose message tells the user what to change. Parse walks the words once,
 * takes each option's value through a local function and hands it to a small parser that checks
 * form and range. Combinations that exclude each other are tested after the walk, when all options
 * are known. Numbers are read with the invariant culture, so a decimal point means the same on
 * every system.
 */
using System.Globalization;
using System.Numerics;

namespace Zefrin.Desktop;

/// <summary>A scripted click: at a time of the game's clock, optionally at a point of the 750×1334 reference screen (origin bottom-left).</summary>
public readonly record struct ScriptedTap(double Seconds, Vector2? ReferencePoint);

/// <summary>Everything the command line can ask for.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Null here, as in the other nullable options, means that the option was not given. Parse
    /// refuses empty values, so the two cases cannot be confused.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public string? Language { get; init; }
    /// <summary>The ranking server's base address (http or https), normalised to end in "/".</summary>
    public string? Backend { get; init; }
    public int? Seed { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>4× multisampled edges in the window (off by default: costly on a software GL driver).</summary>
    public bool Multisampling { get; init; }
    /// <summary>A render scale forced for the run (0.5 to 1): the game is drawn that much smaller and shown upscaled; null: the game's own.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Pixels of the window kept clear of the interface at the left, bottom, right and top (X, Y, Z, W); null: the settings file's.</summary>
    public Vector4? SafeInset { get; init; }
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Four whole numbers from 1 to 9999 when given, in the order fishing rod, bait, daughter,
    /// ship.
    /// </summary>
    public IReadOnlyList<int>? Levels { get; init; }
    public IReadOnlyList<ScriptedTap> Taps { get; init; } = Array.Empty<ScriptedTap>();
    /// <summary>
    /// More than 0 when given, unlike ExitAfter, which may be 0.
    /// </summary>
    public double? MaxSeconds { get; init; }
    public string? Report { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>The folder of the layout tour's pictures and layout.json (the tour runs when set).</summary>
    public string? Shots { get; init; }
    public double? ExitAfter { get; init; }
    public bool Help { get; init; }
    /// <summary>A replay file to play back (--replay): in the window, or headless with the report of the replayed throw.</summary>
    public string? Replay { get; init; }

    /// <summary>Run as the reminder helper: no window, no tables; deliver the data folder's reminders, then exit.</summary>
    public bool NotifyHelper { get; init; }

    /// <summary>Game seconds a headless run lasts when no --max-seconds is given, so it always ends.</summary>
    public const double DefaultHeadlessSeconds = 60;

    /// <summary>Seconds before the screenshot when --screenshot comes without --exit-after.</summary>
    public const double DefaultScreenshotSeconds = 3;

    /// <summary>The exit code of a run whose last save of the progress failed.</summary>
    public const int SaveFailedExitCode = 3;

    /// <summary>The name of the game's folder under the user's data folder.</summary>
    public const string AppFolderName = "zefrin";

    /// <summary>The file in the data folder that holds the running game's process id while it runs.</summary>
    public const string LockFileName = "zefrin.lock";

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/zefrin, else ~/.local/share/zefrin.</summary>
    public string ResolveDataDir() =>
        string.IsNullOrEmpty(DataDir) ? Zefrin.Engine.Storage.DataFolder.Default(AppFolderName) : Path.GetFullPath(DataDir);
}

/// <summary>Thrown for a bad option or value; the message is the one-line error shown before the usage.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Parses the runner's command line. Options take their value as the next word or after '='.</summary>
public static class CommandLine
{
    /// <summary>
    /// ParseLanguage returns these spellings whatever case the user typed, so later code can
    /// compare them exactly.
    /// </summary>
    public static readonly string[] Languages = { "ja", "en", "zh-Hant", "zh-Hans" };

    /// <summary>
    /// The text repeats defaults and limits that are held elsewhere, such as the window size, the
    /// 60 and 3 seconds and the range of the render scale. A change to one of those has to be made
    /// here as well.
    /// </summary>
    public const string Usage = """
        Usage: zefrin [options]

        Plays Zefrin in a window (540x960 unless told), or runs it without one.

          --data-dir DIR       progress, settings and caches (default: $XDG_DATA_HOME/zefrin,
                               else ~/.local/share/zefrin)
          --content DIR        the game's content folder (default: content/ beside the program)
          --lang LANG          ja, en, zh-Hant or zh-Hans (default: the saved or the system language)
          --backend URL        the ranking server, an http or https address (default: "backend" in
                               settings.json; none: the ranking stays closed)
          --seed N             seed of every random stream (default: from the clock)
          --window WxH         window size in pixels, e.g. 540x960
          --fullscreen         borderless full screen
          --msaa               4x multisampled edges (off by default: costly on software GL)
          --render-scale S     draw the game at S (0.5 to 1) of the window's pixels, shown upscaled;
                               holds for the run (the game's own lowering on a slow machine is off)
          --safe-inset L,B,R,T pixels at the window's left, bottom, right and top kept clear of the
                               interface, for a screen an overlay covers in part (default:
                               "safeAreaInset" in settings.json, else none)
          --mute               no sound
          --headless           no window: fixed 1/60 s frames as fast as the machine allows
                               (stops after --max-seconds, 60 unless told)
          --scene NAME         start in that scene (e.g. Main), skipping the boot chain
          --levels R,B,D,S     set the fishing rod, bait, daughter and ship levels first (each 1 or more)
          --taps LIST          scripted clicks: SECONDS (at the screen's centre) or X:Y@SECONDS (X, Y on
                               the 750x1334 reference screen, origin bottom-left), comma-separated,
                               e.g. 1.0,375:600@2.5
          --max-seconds S      stop after S seconds of the game's clock
          --report FILE|-      write a JSON report at exit (- for standard output)
          --screenshot FILE    save the window as PNG after --exit-after seconds, then quit
          --exit-after S       quit after S seconds of the game's clock (3 with --screenshot)
          --shots DIR          the layout tour: the main scene waiting, the gauge, a flight and the
                               result dialog, each saved as DIR/N-MOMENT.png, with DIR/layout.json
                               (where the family, the panels, every text and the dialogs are); then
                               quits. Needs a fishing rod above level 1 (e.g. --levels 2,1,1,1)
          --replay FILE        play back a recorded throw (a .zrpl file, e.g. from replays/ in the data
                               folder): in the window, or with --headless as fast as possible, ending
                               when the throw ends (use --report - for its outcome); --taps then
                               press the replay's own buttons (the throw takes the recorded ones)
          --notify-helper      run as the reminder helper the game leaves behind when it goes away:
                               no window, no tables; shows the reminders scheduled in the data
                               folder when they are due, then exits (one helper per data folder)
          --help               this text

        In the window: click or Space taps, Escape is the back key, F11 switches full screen; the arrow
        keys and Enter work dialogs. A gamepad: south taps (or presses the focused button), east or Back
        is the back key, Start pauses a flight, the d-pad moves the focus.
        A window needs an X11 or Wayland desktop; on a bare server use xvfb-run -a zefrin ...
        Exit codes: 0 done; 1 could not start (the reason in one line; details in
        start-failure.log in the data folder), also when another Zefrin uses the data folder;
        2 bad option; 3 the run ended but its last save of the progress failed.
        """;

    /// <summary>
    /// Starts from the defaults and replaces the record with a changed copy for each option, so an
    /// empty command line gives the defaults. The first problem found ends the parsing with a
    /// CommandLineException.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Every word that is not consumed as a value must be an option. A lone "--" is refused
            // too, as it names nothing.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}'");
            // The split is at the first "=", so a value may contain more of them:
            // "--report=a=b.json" gives the option --report and the value "a=b.json".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // The name is compared after the "=value" part is cut off, so "--seed 1 --seed=2"
            // counts as a repeat.
            if (!seen.Add(arg)) throw new CommandLineException($"{arg} is given twice");
            // Gives the option's value, from after the "=" or else from the next word. In the
            // second case it moves the loop's index past that word: for "--seed 7" at index 0 it
            // leaves i at 1, and the loop goes on at 2. A case must therefore call it once only,
            // or it would swallow the following word.
            string Value()
            {
                string? v = inline;
                if (v == null)
                {
                    // A next word that begins with "--" and goes on is taken for another option,
                    // so "--report --mute" reports a missing value. A single dash passes, which
                    // "--report -" and "--seed -5" need; a value that itself begins with "--" has
                    // to be written after "=".
                    if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                        throw new CommandLineException($"{arg} needs a value");
                    v = args[++i];
                }
                // An empty word ('') is no value: a path of nothing would mean "the current folder" or "the default".
                if (string.IsNullOrWhiteSpace(v)) throw new CommandLineException($"{arg} needs a value, not an empty one");
                // Keeps line breaks and the like out of the values and out of the messages below
                // that quote them.
                if (v.Any(char.IsControl)) throw new CommandLineException($"{arg} must not hold control characters");
                return v;
            }
            // For switches. "--mute=1" fails here, while in "--mute 1" the 1 is read as the next
            // word and fails as an unexpected argument.
            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{arg} takes no value");
            }
            switch (arg)
            {
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--content": o = o with { ContentDir = Value() }; break;
                case "--lang": o = o with { Language = ParseLanguage(Value()) }; break;
                case "--backend": o = o with { Backend = ParseBackend(Value()) }; break;
                // The whole range of int is allowed, negative seeds included.
                case "--seed": o = o with { Seed = ParseInt(arg, Value(), int.MinValue, int.MaxValue) }; break;
                case "--window":
                {
                    var (w, h) = ParseWindow(Value());
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                }
                case "--fullscreen": NoValue(); o = o with { Fullscreen = true }; break;
                case "--msaa": NoValue(); o = o with { Multisampling = true }; break;
                case "--render-scale": o = o with { RenderScale = ParseRenderScale(Value()) }; break;
                case "--safe-inset": o = o with { SafeInset = ParseInset(Value()) }; break;
                case "--mute": NoValue(); o = o with { Mute = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--scene": o = o with { Scene = ParseScene(Value()) }; break;
                case "--levels": o = o with { Levels = ParseLevels(Value()) }; break;
                case "--taps": o = o with { Taps = ParseTaps(Value()) }; break;
                case "--max-seconds": o = o with { MaxSeconds = ParseSeconds(arg, Value(), allowZero: false) }; break;
                case "--report": o = o with { Report = Value() }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--shots": o = o with { Shots = Value() }; break;
                // Zero is accepted here, but not for --max-seconds.
                case "--exit-after": o = o with { ExitAfter = ParseSeconds(arg, Value(), allowZero: true) }; break;
                case "--help": NoValue(); o = o with { Help = true }; break;
                case "--notify-helper": NoValue(); o = o with { NotifyHelper = true }; break;
                case "--replay": o = o with { Replay = Value() }; break;
                default: throw new CommandLineException($"unknown option '{arg}'");
            }
        }
        // These checks come after the loop so that the order of the options does not matter:
        // --headless conflicts with --screenshot whichever is written first.
        if (o.Headless && o.Screenshot != null) throw new CommandLineException("--screenshot needs a window; leave out --headless");
        if (o.Headless && o.Shots != null) throw new CommandLineException("--shots needs a window; leave out --headless");
        if (o.Shots != null && o.Screenshot != null) throw new CommandLineException("--shots takes its own pictures; leave out --screenshot");
        // The comparison is exact, so "main" in lower case is refused as well.
        if (o.Shots != null && o.Scene != null && o.Scene != "Main") throw new CommandLineException("--shots tours the main scene; leave out --scene or give Main");
        if (o.Headless && o.Fullscreen) throw new CommandLineException("--fullscreen needs a window; leave out --headless");
        if (o.Headless && o.Multisampling) throw new CommandLineException("--msaa needs a window; leave out --headless");
        if (o.Shots != null && o.Replay != null) throw new CommandLineException("--shots tours a throw of its own; leave out --replay");
        // Only the scene conflicts with a replay; --headless may be combined with it.
        if (o.Replay != null && o.Scene != null) throw new CommandLineException("--replay opens the main scene itself; leave out --scene");
        if (o.Headless && o.RenderScale != null) throw new CommandLineException("--render-scale needs a window; leave out --headless");
        // The case of the ending is ignored, so "shot.PNG" passes.
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"--screenshot writes PNG; '{o.Screenshot}' does not end in .png");
        return o;
    }

    /// <summary>
    /// Matches without regard to case but returns the listed spelling: "ZH-hant" becomes "zh-Hant".
    /// </summary>
    private static string ParseLanguage(string v)
    {
        foreach (var l in Languages)
            if (string.Equals(l, v, StringComparison.OrdinalIgnoreCase)) return l;
        throw new CommandLineException($"--lang must be one of {string.Join(", ", Languages)}, not '{v}'");
    }

    /// <summary>
    /// A null address comes with the problem when there is one to tell; without one the value is
    /// reported as empty. The result is the parsed address written out in full, not the text as
    /// typed.
    /// </summary>
    private static string ParseBackend(string v)
    {
        var uri = Zefrin.Game.Online.BackendAddress.Parse(v, out string? problem);
        if (uri == null) throw new CommandLineException($"--backend needs the ranking server's http or https address, e.g. http://127.0.0.1:5080/: {problem ?? "it is empty"}");
        return uri.AbsoluteUri;
    }

    /// <summary>
    /// Accepts an optional sign and digits, but no spaces, separators or decimals. A number too
    /// large for int, such as 3000000000, already fails the parse and is reported as not being a
    /// whole number.
    /// </summary>
    private static int ParseInt(string option, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{option} needs a whole number, not '{v}'");
        if (n < min || n > max) throw new CommandLineException($"{option} must be between {min} and {max}, not {n}");
        return n;
    }

    /// <summary>
    /// Lower-casing first lets "540X960" through. Signs and spaces are refused, and "540x960x2"
    /// fails because it splits into three parts.
    /// </summary>
    private static (int W, int H) ParseWindow(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new CommandLineException($"--window needs WIDTHxHEIGHT in pixels, e.g. 540x960, not '{v}'");
        // Width and height are tested separately, so 120x8192 is allowed although its shape is
        // extreme.
        if (w < 120 || h < 160 || w > 8192 || h > 8192)
            throw new CommandLineException($"--window must be from 120x160 to 8192x8192, not {w}x{h}");
        return (w, h);
    }

    /// <summary>
    /// A sign or an exponent is refused, and so is a decimal comma.
    /// </summary>
    private static float ParseRenderScale(string v)
    {
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s))
            throw new CommandLineException($"--render-scale needs a number from 0.5 to 1, e.g. 0.5, not '{v}'");
        // The lower limit comes from the render surface, whereas the messages spell it out as 0.5;
        // the two have to agree.
        if (s < Zefrin.Engine.Raylib.Drawing.RenderSurface.MinScale || s > 1f)
            throw new CommandLineException($"--render-scale must be from 0.5 to 1, not {v}");
        return s;
    }

    /// <summary>"0,0,0,40": the left, bottom, right and top insets in pixels.</summary>
    private static Vector4 ParseInset(string v)
    {
        var parts = v.Split(',');
        var n = new float[4];
        if (parts.Length != 4) throw new CommandLineException($"--safe-inset needs four pixel counts L,B,R,T (left, bottom, right, top), not '{v}'");
        for (int i = 0; i < 4; i++)
        {
            // Fractions such as 12.5 are allowed, and each part is trimmed, so a quoted "0, 0, 0,
            // 40" works. There is no check against the window's size here.
            if (!float.TryParse(parts[i].Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i]) || n[i] < 0 || n[i] > 4096)
                throw new CommandLineException($"--safe-inset needs pixel counts from 0 to 4096, not '{parts[i]}'");
        }
        // The order L, B, R, T becomes X, Y, Z, W: for "0,0,0,40" W is 40, which keeps the top of
        // the window clear.
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// Checks only the form of the name, ASCII letters, digits and underscores. Whether such a
    /// scene exists is not decided here.
    /// </summary>
    private static string ParseScene(string v)
    {
        foreach (char c in v)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                throw new CommandLineException($"--scene needs a scene name such as Main, not '{v}'");
        return v;
    }

    /// <summary>
    /// Needs exactly four levels, so one cannot be changed alone: raising just the rod to 2 is
    /// written "2,1,1,1".
    /// </summary>
    private static int[] ParseLevels(string v)
    {
        var parts = v.Split(',');
        if (parts.Length != 4) throw new CommandLineException($"--levels needs four levels R,B,D,S (fishing rod, bait, daughter, ship), not '{v}'");
        var levels = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out levels[i]) || levels[i] < 1 || levels[i] > 9999)
                throw new CommandLineException($"--levels needs whole numbers from 1 to 9999, not '{parts[i]}'");
        }
        return levels;
    }

    /// <summary>
    /// Shared by the options that take a time. The style allows neither a sign nor an exponent, so
    /// "-1" and "1e3" are refused as badly formed, and the finite test stops words such as "NaN"
    /// that the parser would accept.
    /// </summary>
    private static double ParseSeconds(string option, string v, bool allowZero)
    {
        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s > 1e7)
            throw new CommandLineException($"{option} needs seconds, e.g. 2.5, not '{v}'");
        // Zero is a matter for the caller: with allowZero false it is refused along with anything
        // below it.
        if (s < 0 || (!allowZero && s == 0)) throw new CommandLineException($"{option} must be {(allowZero ? "0 or more" : "more than 0")}, not {v}");
        return s;
    }

    /// <summary>"1.0,375:600@2.5": taps at 1 s at the pointer and at 2.5 s at (375, 600) of the reference screen.</summary>
    public static IReadOnlyList<ScriptedTap> ParseTaps(string v)
    {
        // The taps stay in the order they were written; they are not sorted by time.
        var taps = new List<ScriptedTap>();
        // The comma separates taps, which is why a point is written with a colon. An empty item,
        // as in "1.0,,2", is an error and is not skipped.
        foreach (var raw in v.Split(','))
        {
            var item = raw.Trim();
            if (item.Length == 0) throw new CommandLineException($"--taps has an empty item in '{v}'");
            Vector2? point = null;
            string time = item;
            int at = item.IndexOf('@');
            if (at >= 0)
            {
                var xy = item[..at].Split(':');
                time = item[(at + 1)..];
                if (xy.Length != 2
                    || !float.TryParse(xy[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float y)
                    || !float.IsFinite(x) || !float.IsFinite(y) || x < 0 || y < 0)
                    throw new CommandLineException($"--taps item '{item}' must be SECONDS or X:Y@SECONDS");
                // The far edges belong to the screen, so 750 and 1334 themselves are accepted.
                if (x > 750 || y > 1334) throw new CommandLineException($"--taps point {x}:{y} lies outside the 750x1334 reference screen");
                point = new Vector2(x, y);
            }
            // Everything after the first "@" must be a number, so a second "@" in the item fails
            // here. Zero is a valid time.
            if (!double.TryParse(time, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || s > 1e7)
                throw new CommandLineException($"--taps item '{item}' must be SECONDS or X:Y@SECONDS");
            taps.Add(new ScriptedTap(s, point));
        }
        return taps;
    }
}
