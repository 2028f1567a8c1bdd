using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Scenes;

/// <summary>
/// A gentle up-and-down bob, with an optional rock either way: the boat on the waves, a hint bubble, the title's
/// floating pieces. UI elements bob their anchored position (canvas units) instead of their local position.
/// </summary>
public sealed class Bob : Component
{
    public float amplitude = 0.05f;
    public float period = 2f;
    /// <summary>Rocking in degrees either way (0: the angle is left alone).</summary>
    public float spin;
    public bool ui;
    /// <summary>The phase follows the scene's game time, so pieces bob in step; otherwise it starts at this component's start.</summary>
    public bool onSceneClock;

    private Vector3 origin;
    private Vector2 anchored;
    private float baseAngle;
    private float t;

    protected override void Start()
    {
        origin = Transform.LocalPosition;
        baseAngle = Transform.LocalEulerAngles.Z;
        if (ui && Transform is RectTransform rt) anchored = rt.AnchoredPosition;
    }

    protected override void Update()
    {
        float phase;
        if (onSceneClock) phase = (float)Time.GameTime * MathF.Tau / period;
        else
        {
            t += Time.DeltaTime;
            phase = t / period * MathF.Tau;
        }
        float dy = MathF.Sin(phase) * amplitude;
        if (ui && Transform is RectTransform rt) rt.AnchoredPosition = anchored + new Vector2(0, dy);
        else Transform.LocalPosition = origin + new Vector3(0, dy, 0);
        if (spin != 0f) Transform.LocalEulerAngles = new Vector3(0, 0, baseAngle + MathF.Sin(phase * 0.8f + 1f) * spin);
    }
}
