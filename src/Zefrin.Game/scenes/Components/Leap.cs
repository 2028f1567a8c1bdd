using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>Every few seconds a hop out of the water and back along a parabola, nose along the path; hidden between hops.</summary>
internal sealed class Leap : Component
{
    private Vector3 start;

    public float Height { get; init; } = 1f;
    public float Width { get; init; } = 1f;
    /// <summary>Seconds from one hop to the next; a hop takes the first 1.1 s of it.</summary>
    public float Every { get; init; } = 4f;

    protected override void Start() => start = Transform.LocalPosition;

    protected override void Update()
    {
        const float hop = 1.1f;
        float t = (float)((Time.GameTime + 1.5) % Every) / hop;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Enabled = t <= 1f;
        if (t > 1f) return;
        float x = (t - 0.5f) * Width, y = Height * 4f * t * (1f - t);
        Transform.LocalPosition = start + new Vector3(x, y, 0);
        // The slope of the path: dx/dt = Width, dy/dt = Height·4·(1 − 2t).
        float angle = MathF.Atan2(Height * 4f * (1f - 2f * t), Width) * MathUtil.Rad2Deg;
        Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }
}
