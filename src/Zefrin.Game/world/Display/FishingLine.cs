using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// The fishing line from the rod tip: to the fish while it hangs on the line, else down to the bobber on the water.
/// Hidden once the fish flies (its object is switched off by the father's animation or the launch).
/// </summary>
public sealed class FishingLine : Component
{
    public Transform? tip;
    public Transform? fish;
    public Transform? bobber;
    public LineRenderer? line;

    /// <summary>Set at the launch: the line snaps back and stays hidden.</summary>
    public bool released;

    protected override void LateUpdate()
    {
        if (line == null || tip == null) return;
        bool toFish = fish != null && fish.GameObject.ActiveInHierarchy && !released;
        bool toBobber = !toFish && !released && bobber != null;
        line.Enabled = toFish || toBobber;
        if (bobber != null) bobber.GameObject.SetActive(toBobber);
        if (!line.Enabled) return;
        var from = tip.Position;
        var to = toFish ? fish!.Position + new Vector3(0f, 0.45f, 0f) : bobber!.Position;
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }
}
