/*
 * Covers what the platform layer offers a game: opening links, reading the device language,
 * vibration, alerts and the clipboard. Link rules are checked first on the headless platform,
 * which records what it would open, and then on DesktopPlatform with a chosen opener program. For
 * the desktop tests, Script writes a small shell script to act as the opener, and OpenThrough
 * steps a host until the outcome comes back. Outcomes are delivered during a frame, so a test must
 * step the host before it reads them.
 */
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Platform;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.Platform;

public class PlatformTests
{
    /// <summary>
    /// The scheme is compared without regard to case. An allowed scheme isn't enough: a space, a
    /// line break or nothing after the scheme also gets the link refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("--version", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_https_http_and_mailto_links_open(string url, bool opens)
    {
        var host = new HeadlessHost();
        var outcomes = new List<bool>();
        host.Platform.OpenUrl(url, outcomes.Add);
        Assert.Empty(outcomes);   // outcomes arrive on the main thread, at the start of a frame
        host.Step();
        Assert.Equal(new[] { opens }, outcomes);
        // An accepted link is recorded exactly as given, and a refused one leaves no record.
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), host.PlatformRecorder!.OpenedUrls);
    }

    /// <summary>A host whose platform opens links with <paramref name="opener"/>; the outcome of one link, once it came.</summary>
    private static (bool? Outcome, Log Log) OpenThrough(string opener, string url, Func<bool>? alsoWaitFor = null)
    {
        var log = new Log();
        var host = new HeadlessHost(services: new HostOptions { Log = log, Platform = new DesktopPlatform(log) { Opener = opener } });
        bool? outcome = null;
        host.Platform.OpenUrl(url, opened => outcome = opened);
        // The opener runs as its own process: frames go on (without sleeping the game) until its answer is posted back.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Without alsoWaitFor the second test compares null with false, which is false, so only
        // the outcome counts. The 30 seconds of wall time keep a hung opener from blocking the
        // run; the outcome is then still null and the caller's assertion fails.
        while ((outcome == null || alsoWaitFor?.Invoke() == false) && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(5);
        }
        return (outcome, log);
    }

    /// <summary>
    /// Writes an executable shell script and returns its path. The execute bit is needed for the
    /// file to start as a program; Windows has no such modes and the call would throw there.
    /// </summary>
    private static string Script(string dir, string name, string body)
    {
        var script = Path.Combine(dir, name);
        File.WriteAllText(script, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    [Fact]
    public void Desktop_refuses_bad_links_and_reports_a_missing_opener_as_a_failure()
    {
        // Both calls name an opener that doesn't exist, so the log text tells the two failures
        // apart: the first link is turned down for its scheme, the second fails at starting the
        // program.
        var (refused, log) = OpenThrough("/nonexistent/opener", "file:///etc/passwd");
        Assert.False(refused);
        Assert.True(log.Contains("Link refused"));
        var (missing, log2) = OpenThrough("/nonexistent/opener", "https://example.com");
        Assert.False(missing);   // logged and reported, not thrown
        Assert.True(log2.Contains("Could not open a link"));
    }

    /// <summary>
    /// Exit code 0 means opened and other codes mean failure. The cases with a sleep make the
    /// answer arrive several frames after the request.
    /// </summary>
    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)]
    [InlineData("sleep 0.3; exit 4", false)]
    [InlineData("sleep 0.3; exit 0", true)]
    public void Desktop_reports_the_openers_exit_code_as_the_outcome(string body, bool opened)
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder("zefrin-open-");
        var (outcome, log) = OpenThrough(Script(temp.Path, "opener.sh", body), "https://example.com/");
        Assert.Equal(opened, outcome);
        // The exit code is logged only when the opener failed.
        Assert.Equal(!opened, log.Contains("exited with"));
    }

    [Fact]
    public void Desktop_hands_the_link_to_the_opener_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder("zefrin-open-");
        string dir = temp.Path;
        var outFile = Path.Combine(dir, "args.txt");
        // The script notes its argument count and first argument. It writes to a temporary name
        // and then renames, so the final file appears only when complete.
        var script = Script(dir, "opener.sh", $"printf '%s\\n' \"$#\" \"$1\" > '{outFile}.tmp' && mv '{outFile}.tmp' '{outFile}'");
        // A shell would act on the characters &, $( ) and ; here, so finding the link unchanged as
        // the single argument shows that none interpreted it.
        var url = "https://example.com/?q=1&x=$(touch%20pwned);echo";
        var (outcome, _) = OpenThrough(script, url);
        Assert.True(outcome);
        Assert.Equal(new[] { "1", url }, File.ReadAllLines(outFile));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
    }

    /// <summary>
    /// The variables are tried in the order of the parameters. LANGUAGE may be a colon-separated
    /// list whose first non-empty entry counts, so ":ja" gives "ja". Empty values, "C" and "POSIX"
    /// are passed over, an encoding or an @ modifier is cut off, and "en" is the last resort.
    /// </summary>
    [Theory]
    [InlineData("ja_JP:en_US", "zh_TW.UTF-8", null, "en_US.UTF-8", "ja_JP")]
    [InlineData(null, "zh_TW.UTF-8", "fr_FR", "en_US.UTF-8", "zh_TW")]
    [InlineData("", "", "zh_CN.GB2312@x", "en_US", "zh_CN")]
    [InlineData(null, "C", null, "ja_JP.UTF-8", "ja_JP")]
    [InlineData(null, "POSIX", null, null, "en")]
    [InlineData(null, null, null, null, "en")]
    [InlineData(":ja", null, null, null, "ja")]
    public void Device_language_follows_the_locale_variables(string? language, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The dictionary's indexer throws for a missing key, so the reader may ask for these four
        // names only.
        Assert.Equal(expected, LocaleReader.From(n => env[n]));
    }

    [Fact]
    public void Vibration_is_off_when_told_and_alerts_queue_for_the_ui()
    {
        var p = new HeadlessPlatform();
        var heard = new List<VibrationRequest>();
        p.VibrationRequested += heard.Add;
        Assert.True(p.Vibrate(0.1f));
        p.VibrationEnabled = false;
        // Switched off, a request returns false, raises no event and isn't recorded, which is why
        // one entry remains in both lists.
        Assert.False(p.Vibrate(0.1f));
        Assert.Single(heard);
        Assert.Single(p.Vibrations);

        p.ShowAlert("Network", "Try again later");
        Assert.True(p.TryTakeAlert(out var alert));
        // The button text wasn't passed in; "OK" is filled in by default. Taking the alert removes
        // it, so the next attempt finds the queue empty.
        Assert.Equal(new AlertRequest("Network", "Try again later", "OK"), alert);
        Assert.False(p.TryTakeAlert(out _));

        p.Clipboard.SetText("code-123");
        Assert.Equal("code-123", p.Clipboard.GetText());
    }
}
