namespace Zefrin.Game.World;

/// <summary>The fish's flight state.</summary>
public enum ZefrinState
{
    /// <summary>Not launched yet; the per-frame step does nothing.</summary>
    Waiting = 0,
    /// <summary>In the air (also: below the surface after an upward obstacle hit, or just placed on land).</summary>
    Jumping = 1,
    /// <summary>Under the sea surface after entering it, rising back by buoyancy.</summary>
    Swimming = 2,
    /// <summary>In a dive started by a diving obstacle; no collision tests.</summary>
    Diving = 3,
    /// <summary>Carried by a pelican; no collision tests.</summary>
    FlyingPerican = 4,
    /// <summary>Flight over; the per-frame step does nothing.</summary>
    End = 5,
}

/// <summary>What the fish did with an obstacle in the current frame.</summary>
public enum HitType
{
    None = 0,
    Bounce = 1,
    Collide = 2,
    Break = 3,
}

/// <summary>Moments of a flight the presentation (sounds, effects, texts) listens to.</summary>
public enum FlightEvent
{
    Launch,
    FirstContact,
    SeaEntry,
    SeaExit,
    LandBounce,
    ObstacleBounce,
    Smash,
    Collide,
    DiveStart,
    DiveEnd,
    RideStart,
    RideEnd,
    Coin,
    Fall,
    EndSea,
    EndLand,
    EndImmediate,
    EndLandmark,
    /// <summary>The fish touched a landmark (to bounce on it, smash it or run into it), before what the touch does.</summary>
    LandmarkHit,
    /// <summary>The fish turned on the ground line (its new velocity set), before it is put back above the line and <see cref="LandBounce"/> follows.</summary>
    LandRebound,
}

/// <summary>One row of a splash table: the effect used from this speed upwards.</summary>
#pragma warning disable IDE1006 // IDE1006: the game's own name for this member, used as written across the game.
public sealed record BounceEffectData(float speed, string effectTemplate)
{
    public float Speed => speed;
    public string EffectTemplate => effectTemplate;
}
#pragma warning restore IDE1006
