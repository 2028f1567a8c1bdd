using Zefrin.Desktop;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Scenes;

namespace Zefrin.SaveProbe;

/// <summary>
/// The real game, headless on the main scene, whose frame gets stuck for good a little after the start (having just
/// set the points to <see cref="StuckPoints"/>), for the tests of ending a stuck run. Prints "stuck" when it is.
/// </summary>
public static class StuckGame
{
    public const int StuckPoints = 4242;

    public static int Run(string dataFolder, string contentFolder)
    {
        var options = CommandLine.Parse(new[] { "--headless", "--scene", "Main", "--levels", "2,1,1,1", "--max-seconds", "600",
            "--data-dir", dataFolder, "--content", contentFolder });
        return new GameRunner(options, Console.Out, Console.Error, entry: new Entry()).Run();
    }

    private sealed class Entry : IGameEntry
    {
        private readonly ZefrinGameEntry game = new();

        public void Start(GameHost host, LaunchSettings launch)
        {
            game.Start(host, launch);
            host.Scenes.Persistent.Add(new GameObject("Stuck") { Components = { new StickAfterAWhile() } });
        }

        public RunFacts Facts(GameHost host) => game.Facts(host);
        public bool LastSaveFailed(GameHost host) => game.LastSaveFailed(host);
        public void EmergencySave(GameHost host) => game.EmergencySave(host);
    }

    private sealed class StickAfterAWhile : Component
    {
        private int frames;

        protected override void Update()
        {
            if (++frames < 30) return;
            GameDataManager.GameData.point = StuckPoints;
            Console.Out.WriteLine("stuck");
            Console.Out.Flush();
            while (true) Thread.Sleep(20);
        }
    }
}
