using Zefrin.Engine.Core;
using Zefrin.Engine.Platform;

namespace Zefrin.Engine.Tests.Platform;

public class PlatformTests
{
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
        var p = new HeadlessPlatform();
        Assert.Equal(opens, p.OpenUrl(url));
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), p.OpenedUrls);
    }

    [Fact]
    public void Desktop_refuses_bad_links_without_starting_anything()
    {
        var log = new Log();
        var p = new DesktopPlatform(log) { Opener = "/nonexistent/opener" };
        Assert.False(p.OpenUrl("file:///etc/passwd"));
        Assert.True(log.Contains("Link refused"));
        Assert.False(p.OpenUrl("https://example.com"));   // the opener is missing: logged, not thrown
        Assert.True(log.Contains("Could not open a link"));
    }

    [Fact]
    public void Desktop_hands_the_link_to_the_opener_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "zefrin-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var outFile = Path.Combine(dir, "args.txt");
            var script = Path.Combine(dir, "opener.sh");
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{outFile}.tmp' && mv '{outFile}.tmp' '{outFile}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var url = "https://example.com/?q=1&x=$(touch%20pwned);echo";
            var p = new DesktopPlatform(new Log()) { Opener = script };
            Assert.True(p.OpenUrl(url));
            for (int i = 0; i < 200 && !File.Exists(outFile); i++) Thread.Sleep(25);
            Assert.Equal(new[] { "1", url }, File.ReadAllLines(outFile));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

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
        Assert.False(p.Vibrate(0.1f));
        Assert.Single(heard);
        Assert.Single(p.Vibrations);

        p.ShowAlert("Network", "Try again later");
        Assert.True(p.TryTakeAlert(out var alert));
        Assert.Equal(new AlertRequest("Network", "Try again later", "OK"), alert);
        Assert.False(p.TryTakeAlert(out _));

        p.Clipboard.SetText("code-123");
        Assert.Equal("code-123", p.Clipboard.GetText());
    }
}
