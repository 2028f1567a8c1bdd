using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// The run-time state of one flight that the fish and several of its parts (contacts, passages, endings, pacing,
/// feedback) read and write; what only one part needs (the shadow's fade, the high-speed look, the launch's time
/// compression) is that part's own. The play flow and the scene see the fish's <see cref="Zefrin.state"/>,
/// <see cref="Zefrin.velocity"/> and its moments instead.
/// </summary>
internal sealed class ZefrinRun
{
    /// <summary>What the fish did with an obstacle in the current frame; reset at the start of every active frame.</summary>
    public HitType hitType;
    /// <summary>Velocity at sea entry (corrected when falling) or at the start of a dive.</summary>
    public Vector3 inToSeaVelocity;
    /// <summary>Raw velocity at sea entry; its y drives buoyancy.</summary>
    public Vector3 swimmingVelocity;
    /// <summary>Velocity to restore on leaving the sea or the pelican.</summary>
    public Vector3 tempVelocity;
    /// <summary>Called once, at the first contact.</summary>
    public Action? firstJumpEndCallback;
    /// <summary>Called once, when the flight ends (on a landmark?, the first time there?).</summary>
    public Action<bool, bool>? jumpEndCallback;
    /// <summary>True until the first contact.</summary>
    public bool isFirstJump = true;
    /// <summary>The player has made the fish fall and it has not bounced since.</summary>
    public bool isFall;
    /// <summary>True until the first bounce that ends a fall.</summary>
    public bool isFirstFall = true;
    /// <summary>The fish was thrown up by an obstacle and has not yet passed its highest point.</summary>
    public bool isObstacleHitUp;
    /// <summary>Velocity right after the launch or the last sea, land or obstacle bounce.</summary>
    public Vector3 prevBounceVector;
    /// <summary>Horizontal distance covered in the current dive or ride.</summary>
    public float autoDistance;
    /// <summary>Vibration is on.</summary>
    public bool isVibrationable = true;
    /// <summary>The upgrade levels given to the launch.</summary>
    public int bounceLevel, powerLevel;
    /// <summary>The pelican being ridden, or none.</summary>
    public GameObject? perican;
}
