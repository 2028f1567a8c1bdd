using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Zefrin.Backend;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The online windows as a player sees them: the real game in a window, pointed with --backend at the real ranking
/// server started here on loopback, saved as a screenshot. Needs a display (CI's script provides one); without one it
/// does nothing. With ZEFRIN_SHOTS_DIR set the screenshots are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public class OnlineWindowTests
{
    private static readonly (int Width, int Height) Window = (540, 960);

    [Theory]
    [InlineData("en", 20_500)] // in the middle: places 6 to 10
    [InlineData("ja", 40_000)] // on top: places 1 to 5 with the medals
    public void The_ranking_window_shows_the_places_around_the_players_own(string language, int best)
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-ranking-window-");
        using var server = new Server(dir.Path, "");
        for (int i = 1; i <= 12; i++) server.Seed(i % 4 == 0 ? "ハルト" : "Sailor" + i, 15_000 + i * 1_000);
        string mine = server.Seed("Me", best);
        string data = Path.Combine(dir.Path, "data");
        PrepareRecord(data, d =>
        {
            d.maxFlyingDistance = best;
            d.rankingObjectId = mine;
            d.rankingName = "Me";
            d.fishingRodLevel = 2;
        });

        string shot = Path.Combine(dir.Path, $"ranking-{language}.png");
        RunGame(dir, data, server.Address, shot, language, "--scene", "RankingDialog", "--exit-after", "2");
        Keep(shot);
        var pixels = Read(shot);
        // the golden band of the player's own row, the light rows around it
        Assert.True(pixels.Count(p => Near(p, 0xFF, 0xE9, 0x8A)) > 2_000, "no golden own row");
        Assert.True(pixels.Count(p => Near(p, 0xE9, 0xF7, 0xFC)) > 8_000, "no light ranking rows");
    }

    [Fact]
    public void A_newer_version_from_the_server_shows_the_version_up_dialog_over_the_main_scene()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-version-window-");
        using var server = new Server(dir.Path, "99.0.0");
        string data = Path.Combine(dir.Path, "data");
        PrepareRecord(data, d => d.fishingRodLevel = 2);
        // the dialog offers a download page, so the build needs one (the shipped settings have no links)
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"links":{"reviewUrl":"https://store.zefrin.test/download"}}""");
        // a first run hears of the new version; the next start shows the dialog
        RunGame(dir, data, server.Address, null, "en", "--headless", "--scene", "Main", "--max-seconds", "3");
        string shot = Path.Combine(dir.Path, "version-up.png");
        RunGame(dir, data, server.Address, shot, "en", "--scene", "Main", "--exit-after", "4");
        Keep(shot);
        var pixels = Read(shot);
        Assert.True(pixels.Count(p => Near(p, 0x2E, 0xC4, 0xB6)) > 500, "no teal up-arrow badge of the dialog's picture");
    }

    /// <summary>Writes the progress record of a data folder as the game would keep it.</summary>
    private static void PrepareRecord(string folder, Action<GameData> change)
    {
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(services: new HostOptions { DataFolder = folder, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var runtime = DataRuntime.Install(host, DataRuntime.FromHost(host, folder));
        var record = runtime.GameData.GameData;
        record.lastDailyBonusTime = GameTime.ToInstant(DateTime.UtcNow);
        record.comebackBonusTime = GameTime.ToInstant(DateTime.UtcNow);
        change(record);
        runtime.GameData.SaveGameData();
        host.Shutdown();
    }

    private static void RunGame(TempFolder temp, string data, string backend, string? shot, string language, params string[] more)
    {
        var start = GameProcess.Zefrin(temp, "--lang", language, "--mute", "--data-dir", data, "--backend", backend);
        if (shot != null)
        {
            start.ArgumentList.Add("--screenshot");
            start.ArgumentList.Add(shot);
            start.ArgumentList.Add("--window");
            start.ArgumentList.Add($"{Window.Width}x{Window.Height}");
        }
        foreach (var m in more) start.ArgumentList.Add(m);
        using var game = Process.Start(start)!;
        var output = new StringBuilder();
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        bool ended = game.WaitForExit(120_000);
        if (!ended) game.Kill();
        game.WaitForExit();
        lock (output)
        {
            Assert.True(ended, "the run did not end:\n" + output);
            Assert.True(game.ExitCode == 0, $"the run exited with {game.ExitCode}:\n{output}");
            if (shot != null) Assert.True(File.Exists(shot), "no screenshot:\n" + output);
        }
    }

    /// <summary>The screenshot's pixels (red, green, blue), decoded without the window library, which other tests may be using.</summary>
    private static List<(byte R, byte G, byte B)> Read(string png)
    {
        using var image = SkiaSharp.SKBitmap.Decode(png);
        Assert.NotNull(image);
        Assert.Equal(Window, (image.Width, image.Height));
        var list = new List<(byte, byte, byte)>(image.Width * image.Height);
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                list.Add((c.Red, c.Green, c.Blue));
            }
        return list;
    }

    private static bool Near((byte R, byte G, byte B) p, int r, int g, int b) =>
        Math.Abs(p.R - r) <= 10 && Math.Abs(p.G - g) <= 10 && Math.Abs(p.B - b) <= 10;

    private static void Keep(string shot)
    {
        string? keep = Environment.GetEnvironmentVariable("ZEFRIN_SHOTS_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
    }

    /// <summary>The ranking server over SQLite in a folder of the test, on a free loopback port.</summary>
    private sealed class Server : IDisposable
    {
        private readonly BackendServer server;
        private readonly HttpClient http;

        public Server(string folder, string desktopVersion)
        {
            server = BackendServer.StartAsync(new BackendOptions
            {
                DataFolder = System.IO.Path.Combine(folder, "server"),
                Urls = "http://127.0.0.1:0",
                ReadsPerSecond = 0,
                WritesPerSecond = 0,
                DesktopVersion = desktopVersion,
            }).GetAwaiter().GetResult();
            http = new HttpClient { BaseAddress = server.BaseAddress };
        }

        public string Address => server.BaseAddress.AbsoluteUri;

        public string Seed(string name, double score)
        {
            using var body = new StringContent(JsonSerializer.Serialize(new { Name = name, Score = score, Abuser = 0 }), Encoding.UTF8, "application/json");
            using var response = http.PostAsync("api/v1/highscores", body).GetAwaiter().GetResult();
            string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            Assert.True(response.IsSuccessStatusCode, text);
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.GetProperty("objectId").GetString()!;
        }

        public void Dispose()
        {
            http.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
