using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>Drifts to the right (with an optional gentle rise and fall) and comes back in from the left edge.</summary>
internal sealed class Glide : Component
{
    private Vector3 start;

    public float Speed { get; init; } = 0.2f;
    /// <summary>Height of the rise and fall in world units.</summary>
    public float Wave { get; init; }

    protected override void Start() => start = Transform.LocalPosition;

    protected override void Update()
    {
        float half = TitleScene.VisibleWidth(LiveHost) * 0.5f + 2f;
        float span = half * 2f;
        float x = start.X + half + (float)(Time.GameTime * Speed % span);
        if (x > half) x -= span;
        float y = start.Y + MathF.Sin((float)Time.GameTime * 1.3f) * Wave;
        Transform.LocalPosition = new Vector3(x, y, start.Z);
    }
}
