using Zefrin.Engine.Audio;
using Zefrin.Engine.Audio.Synth;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Resources;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;

namespace Zefrin.Bench;

/// <summary>
/// The real main scene started as the shipped headless run starts it (shipped content and font metrics, silent sound
/// that makes no samples), at one level for all four upgrades, with today's daily bonus counted as collected so the run
/// goes straight on to waiting on the boat. Disposing it lets go of the fonts.
/// </summary>
internal sealed class MainSceneRun : IDisposable
{
    private readonly FontLibrary fonts;

    /// <param name="beforeStart">Runs on the host before the game starts, e.g. to script taps.</param>
    public MainSceneRun(int level, string folder, bool drawList = false, Action<HeadlessHost>? beforeStart = null)
    {
        string content = ContentLocator.Find() ?? throw new InvalidOperationException("the content folder was not found");
        var log = new Zefrin.Engine.Core.Log { Sink = _ => { } };
        fonts = new FontLibrary(Path.Combine(content, "Fonts"));
        Host = new HeadlessHost(7, services: new HostOptions
        {
            Log = log,
            ContentRoot = content,
            DataFolder = folder,
            AudioLoader = new SynthClipLoader(content, SynthClipLoader.CacheFolderOf(folder), log) { SamplesOnDemand = true },
            FontMetrics = new ShippedFontMetrics(fonts),
        }, audioOn: real => new NullAudioBackend(real, log, "bench")) { BuildsDrawList = drawList };
        beforeStart?.Invoke(Host);
        new ZefrinGameEntry().Start(Host, new LaunchSettings
        {
            DataFolder = folder, StartScene = "Main", Levels = new[] { level, level, level, level }, Headless = true,
        });
        Zefrin.Game.Data.GameDataManager.GameData.lastDailyBonusTime = Zefrin.Game.Data.GameTime.ToInstant(Host.WallClock.UtcNow);
    }

    public HeadlessHost Host { get; }

    /// <summary>The main scene's state, or <see cref="GameState.None"/> before it is up.</summary>
    public GameState State => Host.FindFirst<GameManager>()?.State ?? GameState.None;

    public void Dispose() => fonts.Dispose();
}
