using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>At the launch (the fish leaves its waiting state): the line lets go and the father swings the rod through.</summary>
internal sealed class LineRelease : Component
{
    public World.Zefrin? fish;
    public FishingLine? line;
    [AnimatorNames(typeof(FatherAnimator))]
    public Animator? father;
    private bool released;

    protected override void Update()
    {
        if (released || fish == null || line == null || fish.state == ZefrinState.Waiting) return;
        released = true;
        line.released = true;
        father?.SetTrigger(FatherAnimator.Throw);
    }
}
