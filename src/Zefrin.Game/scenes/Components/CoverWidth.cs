/*
 * Widens a sprite after each frame's updates so that it covers the title scene's visible width,
 * never going below the X scale it had at Start.
 */
using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>Stretches a full-width picture sideways when the window shows more than the reference width.</summary>
internal sealed class CoverWidth : Component
{
    private float baseX = 1f;

    protected override void Start() => baseX = Transform.LocalScale.X;

    protected override void LateUpdate()
    {
        if (GetComponent<SpriteRenderer>()?.Sprite is not { } sprite || sprite.Size.X <= 0) return;
        float need = TitleScene.VisibleWidth(LiveHost) / sprite.Size.X;
        var s = Transform.LocalScale;
        // The extra 1% overlaps the edges: 12 visible units over a 10-unit sprite need 1.2, giving
        // 1.212.
        Transform.LocalScale = new Vector3(MathF.Max(baseX, need * 1.01f), s.Y, s.Z);
    }
}
