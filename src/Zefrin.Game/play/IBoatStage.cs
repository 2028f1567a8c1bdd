using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// What a cast moves on a play scene's stage: the boat, the family and the camera, the gauge, the fish and the
/// flight's labels. The main and the tutorial scene are built on the same stage, so <see cref="BoatCast"/> plays the
/// same cast on both. Read each time it is asked (a scene may replace a reference after it is built).
/// </summary>
internal interface IBoatStage
{
    Animator? Header { get; }
    Animator? Guide { get; }
    Animator? Camera { get; }
    Animator? Father { get; }
    Animator? Girl { get; }
    Animator? Splash { get; }
    World.Zefrin? Fish { get; }
    AngleGauge? Gauge { get; }
    PointManager? Points { get; }
    JumpText? LaunchLabel { get; }
    GameObject? Flash { get; }
}
