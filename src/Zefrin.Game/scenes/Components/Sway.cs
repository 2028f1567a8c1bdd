using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>A slow turn back and forth about the object's own angle (the father's rod arm).</summary>
internal sealed class Sway : Component
{
    private float baseAngle;

    public float Degrees { get; init; } = 3f;
    public float Period { get; init; } = 3f;

    protected override void Start() => baseAngle = Transform.LocalEulerAngles.Z;

    protected override void Update() =>
        Transform.LocalEulerAngles = new Vector3(0, 0, baseAngle + MathF.Sin((float)Time.GameTime * MathF.Tau / Period) * Degrees);
}
