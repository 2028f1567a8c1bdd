/*
 * Moves the object right with the game time and jumps back after each Period, which stays unseen
 * only if the pattern repeats at that distance.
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

/// <summary>Slides its children sideways, wrapping by one period of the strip's pattern.</summary>
internal sealed class Scroll : Component
{
    private float startX;

    public float Period { get; init; } = 1.5f;
    public float Speed { get; init; } = 0.5f;

    protected override void Start() => startX = Transform.LocalPosition.X;

    protected override void Update()
    {
        // At the defaults, 4 s gives 2.0 % 1.5 = 0.5 units from the start.
        float offset = (float)(Time.GameTime * Speed % Period);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(startX + offset, p.Y, p.Z);
    }
}
