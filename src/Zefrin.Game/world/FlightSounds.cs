using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// What a flight sounds like: listens to the fish's moments and plays the effect of each (the fling, splashes, thuds,
/// boings, smashes, the dive and the surfacing, the pelican's catch, the landmark fanfare) and, at a few of them, the
/// daughter's or the father's voice (the lines on the boat come from their animation clips), through the fish's
/// flight services. The coin's chime and the looping sounds are the fish's feedback's (<see cref="ZefrinFeedback"/>),
/// the combo's its contacts' (<see cref="ZefrinContacts"/>). Subscribes when it wakes, so it hears the fish however
/// often the fish's object is switched.
/// </summary>
public sealed class FlightSounds : Component
{
    public const string Jump = "se_06_jump";
    public const string Splash = "se_07_splash";
    public const string Boing = "se_08_bounce";
    public const string Smash = "se_09_smash";
    public const string Land = "se_11_land";
    public const string Fall = "se_12_fall";
    public const string Dive = "se_13_dive";
    public const string Surface = "se_15_surface";
    public const string Treasure = "se_16_treasure";
    public const string Palm = "se_17_palm";
    public const string Bird = "se_18_bird";
    public const string Landmark = "se_19_landmark";
    public const string PelicanCatch = "se_21_pelican_catch";

    public const string VoiceFolder = "Sounds/VOICE/";
    public const string DaughterYay = VoiceFolder + "daughter_yay";
    public const string DaughterGiggle = VoiceFolder + "daughter_giggle";
    public const string DaughterWow = VoiceFolder + "daughter_wow";
    public const string FatherLaugh = VoiceFolder + "father_laugh";

    /// <summary>The daughter cheers at every this-many consecutive obstacle hits.</summary>
    public const int CheerEveryCombo = 3;

    /// <summary>The fish to listen to; its flight services play the sounds.</summary>
    public Zefrin? fish;

    /// <summary>
    /// Seconds of game time a splash or a thud waits before it sounds again: a tired fish skipping off the sea in
    /// quick little hops makes one splash of them, not a rattle.
    /// </summary>
    public float repeatSeconds = 0.25f;

    private Zefrin? subscribed;
    private double lastSplash = double.NegativeInfinity, lastThud = double.NegativeInfinity;

    protected override void Awake() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        subscribed.Happened -= OnMoment;
        subscribed.HappenedOn -= OnObstacle;
        subscribed.ComboChanged -= OnCombo;
        subscribed = null;
    }

    private void Subscribe()
    {
        if (subscribed != null || fish == null) return;
        subscribed = fish;
        fish.Happened += OnMoment;
        fish.HappenedOn += OnObstacle;
        fish.ComboChanged += OnCombo;
    }

    private IFlightServices? FlightServices => subscribed?.flightServices;

    private void Effect(string name) => FlightServices?.PlaySE(name);

    /// <summary>Plays a sound that comes in runs (splash, thud) unless the same one sounded within <see cref="repeatSeconds"/>.</summary>
    private void Repeating(string name, ref double last)
    {
        double now = Time.GameTime;
        if (now - last < repeatSeconds) return;
        last = now;
        Effect(name);
    }

    private void Voice(string path) => FlightServices?.PlayVoice(path);

    /// <summary>The effect (and voice) of each moment that needs no obstacle to tell it.</summary>
    private void OnMoment(FlightEvent e, Vector3 position)
    {
        switch (e)
        {
            case FlightEvent.Launch: Effect(Jump); break;
            case FlightEvent.SeaEntry: Repeating(Splash, ref lastSplash); break;
            case FlightEvent.LandBounce: Repeating(Land, ref lastThud); break;
            case FlightEvent.Fall: Effect(Fall); break;
            case FlightEvent.DiveEnd: Effect(Surface); break;
            case FlightEvent.EndSea: Repeating(Splash, ref lastSplash); Voice(FatherLaugh); break;
            case FlightEvent.EndLand: Repeating(Land, ref lastThud); Voice(FatherLaugh); break;
            case FlightEvent.EndImmediate: Voice(FatherLaugh); break;
            case FlightEvent.EndLandmark: Effect(Landmark); Voice(DaughterWow); break;
        }
    }

    /// <summary>The effect of a moment with an obstacle: what was hit decides how it sounds.</summary>
    private void OnObstacle(FlightEvent e, Obstacle obstacle)
    {
        var type = obstacle is BounceableObstacle b ? b.ObstacleType : ObstacleType.None;
        switch (e)
        {
            case FlightEvent.ObstacleBounce:
                Effect(HitSound(type));
                break;
            case FlightEvent.Smash:
                Effect(Smash);
                if (type == ObstacleType.Bird) Effect(Bird);
                break;
            case FlightEvent.Collide:
                Effect(type == ObstacleType.PalmTree ? Palm : Land);
                break;
            case FlightEvent.DiveStart:
                Effect(Dive);
                break;
            case FlightEvent.RideStart:
                Effect(PelicanCatch);
                Voice(DaughterGiggle);
                break;
        }
    }

    /// <summary>The sound of bouncing off an obstacle of <paramref name="type"/>.</summary>
    public static string HitSound(ObstacleType type) => type switch
    {
        ObstacleType.TreasureBox => Treasure,
        ObstacleType.PalmTree => Palm,
        ObstacleType.Bird => Bird,
        _ => Boing,
    };

    private void OnCombo(int combo)
    {
        if (combo >= CheerEveryCombo && combo % CheerEveryCombo == 0) Voice(DaughterYay);
    }
}
