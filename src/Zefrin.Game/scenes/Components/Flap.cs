/*
 * Picks one of two sprites from the game time, so objects with the same Period flap in step.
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

/// <summary>Swaps between two pictures (wings up, wings down).</summary>
internal sealed class Flap : Component
{
    public Sprite? Up { get; init; }
    public Sprite? Down { get; init; }
    public float Period { get; init; } = 0.5f;

    protected override void Update()
    {
        if (GetComponent<SpriteRenderer>() is not { } r) return;
        // At the default 0.5, time 1.6 leaves 0.1 and shows Up; 1.8 leaves 0.3 and shows Down.
        r.Sprite = (Time.GameTime % Period) < Period * 0.5f ? Up : Down;
    }
}
