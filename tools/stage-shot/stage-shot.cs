#:project ../../src/Zefrin.Desktop/Zefrin.Desktop.csproj
#:property JsonSerializerIsReflectionEnabledByDefault=true
#:property PublishAot=false
// Saves the game's window at a moment of a flight that scripted taps cannot bring about on cue: the game runs as
// shipped (the main scene, the player's taps from --taps), and when the fish comes down after its first contact an
// obstacle of the asked-for kind is put in its way; the picture is taken a moment after it plays out.
//
//   dotnet run tools/stage-shot/stage-shot.cs -- MOMENT FILE [game options]
//
// MOMENT: pelican (after the ride, the fish flies on), dive (the fish and the daughter under water), surface (the
// daughter back on the fish after a dive), bonus (a treasure box's bonus pop-up); in the tutorial scene
// lesson-gauge (the frozen gauge with its lesson) and lesson-flight (the flight's lesson, after the frozen gauge is
// passed as a tap would). Game options as the game's own,
// e.g. --scene Main --levels 5,1,1,1 --taps 1.0,5.0 --data-dir DIR --mute.
using System.Numerics;
using Zefrin.Desktop;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.World;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: stage-shot MOMENT FILE [game options]");
    return 2;
}
// MOMENT:SECONDS takes the picture that many seconds (real time) after the moment instead
string[] parts = args[0].Split(':');
string moment = parts[0], file = args[1];
double? after = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : null;
var options = CommandLine.Parse(args.Skip(2).ToArray());
return new GameRunner(options, Console.Out, Console.Error, entry: new StagedEntry(moment, after, file)).Run();

sealed class StagedEntry(string moment, double? after, string file) : IGameEntry
{
    private readonly ZefrinGameEntry game = new();

    public void Start(GameHost host, LaunchSettings launch)
    {
        game.Start(host, launch);
        var stage = new Stage(host, moment, after, file);
        host.EndOfFrame += stage.Frame;
    }

    public RunFacts Facts(GameHost host) => game.Facts(host);
    public bool LastSaveFailed(GameHost host) => game.LastSaveFailed(host);
    public void EmergencySave(GameHost host) => game.EmergencySave(host);
}

sealed class Stage(GameHost host, string moment, double? after, string file)
{
    private Zefrin.Game.World.Zefrin? fish;
    private bool contact, placed, done;
    private double shootAt = double.PositiveInfinity;

    private string Template => moment switch
    {
        "pelican" => "Obstacles/Pelican",
        "dive" or "surface" => "Obstacles/Vortex",
        "bonus" => "Obstacles/TreasureBox",
        _ => throw new ArgumentException("unknown moment " + moment),
    };

    public void Frame()
    {
        if (done) return;
        if (moment.StartsWith("lesson-", StringComparison.Ordinal))
        {
            Tutorial();
            return;
        }
        var manager = host.FindFirst<GameManager>();
        if (manager?.zefrin is not { } f) return;
        if (!ReferenceEquals(f, fish))
        {
            fish = f;
            f.Happened += (e, _) => OnFlight(e, manager);
        }
        if (contact && !placed && f.velocity.Y < -2f && f.Transform.Position.Y > -1f)
        {
            placed = true;
            var go = host.Templates.Build(Template)!;
            var at = f.Transform.Position + f.velocity * (4f / 60f);
            host.Place(go, manager.worldManager!.WorldRoot);
            // the whirl's and the box's roots stand a sea's depth below where they show
            float below = moment switch { "dive" or "surface" => ObstacleTemplates.SeaLine, "bonus" => ObstacleTemplates.SeaLine + 0.55f, _ => 0.5f };
            go.Transform.Position = new Vector3(at.X, at.Y - below, 0f);
        }
        if (manager.pointManager?.bonusAnimator is { ActiveSelf: true } && moment == "bonus" && double.IsPositiveInfinity(shootAt))
            shootAt = host.Time.UnscaledTime + (after ?? 0.25);
        if (host.Time.UnscaledTime >= shootAt)
        {
            done = true;
            host.ScreenCapture?.Capture(file);
            host.RequestQuit();
        }
    }

    private void Tutorial()
    {
        if (host.FindFirst<TutorialManager>() is not { } tutorial) return;
        bool frozen = tutorial.State == TutorialGameState.JumpStandby && host.Time.TimeScale == 0f && tutorial.gaugeEffect is { ActiveSelf: true };
        if (frozen && double.IsPositiveInfinity(shootAt))
        {
            if (moment == "lesson-gauge") shootAt = host.Time.UnscaledTime + (after ?? 0.6);
            else
            {
                // what the player's tap on the frozen gauge does
                tutorial.ChangeState(TutorialGameState.Jumping);
                shootAt = host.Time.UnscaledTime + (after ?? 3.5);
            }
        }
        if (host.Time.UnscaledTime >= shootAt)
        {
            done = true;
            host.ScreenCapture?.Capture(file);
            host.RequestQuit();
        }
    }

    private void OnFlight(FlightEvent e, GameManager manager)
    {
        double now = host.Time.UnscaledTime;
        switch (e)
        {
            case FlightEvent.FirstContact: contact = true; break;
            case FlightEvent.RideEnd when moment == "pelican": shootAt = now + (after ?? 0.7); break;
            case FlightEvent.DiveStart when moment == "dive": shootAt = now + (after ?? 0.3); break;
            case FlightEvent.DiveEnd when moment == "surface": shootAt = now + (after ?? 0.35); break;
        }
    }
}
