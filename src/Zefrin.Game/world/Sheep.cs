using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// The hopping sheep: hops from its start to <see cref="width"/> along local x and back, one hop every
/// <see cref="time"/> seconds, <see cref="height"/> high, facing the way it goes; its shadow follows on the ground.
/// </summary>
public class Sheep : Component, IReusable
{
    public float time = 2f;
    public float height = 4f;
    public float width = -3f;
    public GameObject? shadow;
    public float timer;
    private float keptTimer;

    void IReusable.KeepForReuse() => keptTimer = timer;

    void IReusable.Reuse() => timer = keptTimer;

    protected override void Update()
    {
        if (time > 0f) timer += Time.DeltaTime / time;
        if (!float.IsFinite(timer)) timer = 0f;
        while (timer >= 2f) timer -= 2f;
        Apply();
    }

    /// <summary>Places the sheep for the current <see cref="timer"/>.</summary>
    public void Apply()
    {
        float a = timer <= 1f ? timer : 2f - timer;
        var scale = Transform.LocalScale;
        scale.X = timer <= 1f ? 1f : -1f;
        Transform.LocalScale = scale;
        var p = Transform.LocalPosition;
        p.Y = MathF.Sin(a * MathF.PI) * height;
        p.X = a * width;
        Transform.LocalPosition = p;
        if (shadow != null && !shadow.IsDestroyed)
        {
            var s = shadow.Transform.LocalPosition;
            s.X = a * width;
            shadow.Transform.LocalPosition = s;
        }
    }
}
