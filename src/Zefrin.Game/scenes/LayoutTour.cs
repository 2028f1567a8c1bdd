using System.Numerics;
using System.Text.Json;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>
/// A scripted run through the main scene that pictures its four moments at the window's size: waiting on the boat,
/// the swinging gauge, a flight with its distance display and the result dialog. At each one it saves the window as
/// <c>N-moment.png</c> and adds the moment's <see cref="LayoutSurvey"/> to <c>layout.json</c>, all in one folder,
/// then quits. It taps for itself (the sea to cast, the gauge held at its middle, the sea for the result), so it
/// needs the main scene without the guided first upgrade (a fishing rod above level 1).
/// Runs at the end of every frame (<see cref="Frame"/>), after that frame was drawn.
/// </summary>
public sealed class LayoutTour
{
    /// <summary>The moments, in the order they come.</summary>
    public static readonly string[] Moments = { "waiting", "gauge", "flight", "result" };

    /// <summary>The longest wait for one moment, in seconds of real time, before the tour gives up.</summary>
    public const double StepTimeoutSeconds = 90;

    public const string ReportName = "layout.json";

    private readonly GameHost host;
    private readonly string folder;
    private readonly Func<string, bool> capture;
    private readonly Action<Vector2> tap;
    private readonly List<(LayoutSurvey Survey, string Picture)> surveys = new();
    private int step;
    private double stepStarted = double.NaN;
    private double readySince = double.NaN;
    private bool tapped;

    /// <param name="capture">Saves the window's picture to the given file; false when it could not.</param>
    /// <param name="tap">Taps at a point in window pixels (origin bottom-left) in the next frame.</param>
    public LayoutTour(GameHost host, string folder, Func<string, bool> capture, Action<Vector2> tap)
    {
        this.host = host;
        this.folder = folder;
        this.capture = capture;
        this.tap = tap;
    }

    /// <summary>Why the tour did not get through every moment; null while it goes well or once it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// How many seconds of game to run per second of real time. The rest of the flight after its picture (half a
    /// minute or more) is run at <see cref="FlightSpeed"/>: the runner hands the host that many real seconds per
    /// frame, so the game's fixed steps play the flight as they would, only sooner.
    /// </summary>
    public double Speed { get; private set; } = 1;

    public const double FlightSpeed = 8;

    /// <summary>Whether every moment was pictured and measured.</summary>
    public bool Done => step >= Moments.Length;

    public void Frame()
    {
        if (Done || Failure != null || host.QuitRequested) return;
        double now = host.Time.UnscaledTime;
        if (double.IsNaN(stepStarted)) stepStarted = now;
        if (now - stepStarted > StepTimeoutSeconds)
        {
            Stop($"the {Moments[step]} moment did not come within {StepTimeoutSeconds:0} s (state {host.FindFirst<GameManager>()?.State.ToString() ?? "no main scene"})");
            return;
        }
        var manager = host.FindFirst<GameManager>();
        if (manager == null) return;
        if (manager.State == GameState.Tutorial)
        {
            Stop("the main scene opened on the guided first upgrade; give a fishing rod above level 1 (--levels 2,1,1,1)");
            return;
        }
        // how long the moment must have lasted before its picture: the bars slid in, the gauge swinging, the flight's
        // distance display in (after the launch word), the dialog open with its film run and its distance counted up
        (bool ready, double settle) = Moments[step] switch
        {
            "waiting" => (manager.State == GameState.Waiting, 1.5),
            "gauge" => (manager.State == GameState.JumpStandby && manager.angleGauge is { isStop: false }, 0.3),
            "flight" => (manager.State == GameState.Jumping && host.FindFirst<FlyInfo>() is { GameObject.ActiveInHierarchy: true }, 1.0),
            _ => (host.FindFirst<ResultDialogManager>() != null, 3.5),
        };
        Speed = Moments[step] == "result" && manager.State == GameState.Jumping ? FlightSpeed : 1;
        if (!ready)
        {
            readySince = double.NaN;
            // the flight's end waits for a tap to bring up the result dialog
            if (Moments[step] == "result" && manager.State == GameState.Result && !tapped)
            {
                tapped = true;
                tap(Sea());
            }
            return;
        }
        if (double.IsNaN(readySince)) readySince = now;
        if (now - readySince < settle) return;
        Picture(Moments[step]);
        if (Failure != null) return;
        switch (Moments[step])
        {
            case "waiting":
                tap(Sea());
                break;
            case "gauge":
                // a flight from the middle of the gauge, the same at every window size
                manager.angleGauge!.gaugeSpeed = 0f;
                manager.angleGauge.gauge = 0.5f;
                tap(Sea());
                break;
        }
        step++;
        stepStarted = now;
        readySince = double.NaN;
        tapped = false;
        if (Done) host.RequestQuit();
    }

    /// <summary>The sea just below the middle of the window, clear of the interface at every shape.</summary>
    private Vector2 Sea() => new(host.ScreenSize.X * 0.5f, host.ScreenSize.Y * 0.45f);

    private void Picture(string moment)
    {
        string file = $"{step + 1}-{moment}.png";
        if (!capture(Path.Combine(folder, file)))
        {
            Stop($"the {moment} picture could not be saved");
            return;
        }
        surveys.Add((LayoutSurvey.Take(host, moment), file));
        WriteReport();
    }

    private void Stop(string why)
    {
        Failure = why;
        WriteReport();
        host.RequestQuit();
    }

    /// <summary>Writes layout.json with the moments measured so far (and the failure, if any).</summary>
    private void WriteReport()
    {
        Directory.CreateDirectory(folder);
        using var stream = File.Create(Path.Combine(folder, ReportName));
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteStartArray("window");
        json.WriteNumberValue(host.ScreenSize.X);
        json.WriteNumberValue(host.ScreenSize.Y);
        json.WriteEndArray();
        if (Failure != null) json.WriteString("failure", Failure);
        json.WriteStartArray("moments");
        foreach (var (survey, picture) in surveys) survey.Write(json, picture);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
