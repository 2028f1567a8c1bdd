using System.Numerics;

namespace Zefrin.Desktop.Tests.Desktop;

[Collection("Console")]
public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/z", "--lang", "zh-hant", "--seed", "-7", "--window", "600x1000", "--mute", "--msaa",
            "--scene", "Main", "--levels", "1,2,3,4", "--taps", "1.0,375:600@2.5", "--max-seconds", "9.5",
            "--report", "-", "--screenshot", "a.png", "--exit-after=2", "--backend", "http://127.0.0.1:5080",
            "--render-scale", "0.75", "--safe-inset", "0,12.5,0,40",
        });
        Assert.Equal("r.zrpl", CommandLine.Parse(new[] { "--replay", "r.zrpl" }).Replay);
        Assert.Equal(0.75f, o.RenderScale);
        Assert.Equal(new Vector4(0, 12.5f, 0, 40), o.SafeInset);
        Assert.Equal("http://127.0.0.1:5080/", o.Backend);
        Assert.Equal("/tmp/z", o.ResolveDataDir());
        Assert.Equal("zh-Hant", o.Language);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((600, 1000), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Mute);
        Assert.True(o.Multisampling);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Multisampling);
        Assert.False(o.Headless);
        Assert.Equal("Main", o.Scene);
        Assert.Equal(new[] { 1, 2, 3, 4 }, o.Levels);
        Assert.Equal(new[] { new ScriptedTap(1.0, null), new ScriptedTap(2.5, new Vector2(375, 600)) }, o.Taps);
        Assert.Equal(9.5, o.MaxSeconds);
        Assert.Equal("-", o.Report);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(2, o.ExitAfter);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_and_no_limits()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.MaxSeconds);
        Assert.Null(o.Levels);
        Assert.Empty(o.Taps);
        Assert.False(o.Help);
        Assert.Null(o.RenderScale);
        Assert.Null(o.SafeInset);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--lang must be one of", "--lang", "fr")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "540")]
    [InlineData("--window must be from", "--window", "10x10")]
    [InlineData("--levels needs four levels", "--levels", "1,2,3")]
    [InlineData("--levels needs whole numbers from 1", "--levels", "1,0,3,4")]
    [InlineData("--taps item 'soon' must be", "--taps", "soon")]
    [InlineData("--taps has an empty item", "--taps", "1,,2")]
    [InlineData("lies outside the 750x1334 reference screen", "--taps", "800:10@1")]
    [InlineData("--max-seconds must be more than 0", "--max-seconds", "0")]
    [InlineData("--max-seconds needs seconds", "--max-seconds", "-1")]
    [InlineData("--exit-after needs seconds", "--exit-after", "NaN")]
    [InlineData("--report needs a value", "--report")]
    [InlineData("--report needs a value", "--report", "--mute")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--replay opens the main scene itself", "--replay", "best.zrpl", "--scene", "Main")]
    [InlineData("--replay needs a value", "--replay")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--msaa needs a window", "--headless", "--msaa")]
    [InlineData("--screenshot writes PNG", "--screenshot", "a.jpg")]
    [InlineData("--render-scale must be from 0.5 to 1", "--render-scale", "0.4")]
    [InlineData("--render-scale must be from 0.5 to 1", "--render-scale", "1.5")]
    [InlineData("--render-scale needs a number", "--render-scale", "half")]
    [InlineData("--render-scale needs a window", "--headless", "--render-scale", "0.5")]
    [InlineData("--safe-inset needs four pixel counts", "--safe-inset", "0,0,40")]
    [InlineData("--safe-inset needs pixel counts from 0 to 4096", "--safe-inset", "0,-1,0,0")]
    [InlineData("--safe-inset needs pixel counts from 0 to 4096", "--safe-inset", "0,0,0,NaN")]
    [InlineData("--scene needs a scene name", "--scene", "../Main")]
    [InlineData("--report needs a value, not an empty one", "--report", "")]
    [InlineData("--data-dir needs a value, not an empty one", "--data-dir", "")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--content needs a value, not an empty one", "--content", " ")]
    [InlineData("--taps item 'NaN:1@1' must be", "--taps", "NaN:1@1")]
    [InlineData("--taps item '1:Infinity@1' must be", "--taps", "1:Infinity@1")]
    [InlineData("--taps item 'NaN' must be", "--taps", "NaN")]
    [InlineData("--report must not hold control characters", "--report", "a\u0007b")]
    [InlineData("--backend needs the ranking server's http or https address", "--backend", "ftp://127.0.0.1/")]
    [InlineData("--backend needs the ranking server's http or https address", "--backend", "127.0.0.1:5080")]
    [InlineData("--backend needs the ranking server's http or https address", "--backend", "http://user:pw@127.0.0.1/")]
    public void Bad_options_and_values_are_refused_with_one_line(string expected, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("--report", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--taps", "NaN:1@1")]
    public void Empty_and_not_a_number_values_exit_with_code_2_in_one_line(string option, string value)
    {
        var (code, _, err) = Run("--headless", option, value, "--max-seconds", "0.1");
        Assert.Equal(2, code);
        Assert.StartsWith("zefrin: " + option, err);
        Assert.Single(err.Split('\n'), l => l.StartsWith("zefrin:", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_option_exits_with_code_2_and_prints_the_usage()
    {
        var (code, _, err) = Run("--window", "wide");
        Assert.Equal(2, code);
        Assert.StartsWith("zefrin: --window needs WIDTHxHEIGHT", err);
        Assert.Contains("Usage: zefrin [options]", err);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--lang", "--seed", "--window", "--fullscreen", "--msaa", "--mute", "--headless", "--scene",
                     "--levels", "--taps", "--max-seconds", "--report", "--screenshot", "--exit-after", "--help", "--content", "--backend",
                     "--render-scale", "--safe-inset" })
            Assert.Contains(option, output);
        Assert.Contains("3 the run ended but its last save of the progress failed", output);
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var err = new StringWriter();
        lock (ConsoleLock.Gate)
        {
            try
            {
                Console.SetOut(output);
                Console.SetError(err);
                int code = Program.Main(args);
                return (code, output.ToString(), err.ToString());
            }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
        }
    }
}

internal static class ConsoleLock
{
    public static readonly object Gate = new();
}
