using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// A picture that pops up and fades once each time its object is enabled: its scale grows from
/// <see cref="startScale"/> to <see cref="endScale"/> and its alpha falls to 0 over <see cref="lifetime"/>
/// seconds of game time (the fade begins at <see cref="fadeFrom"/> of the life). Used for splashes and flashes.
/// </summary>
public sealed class SpriteBurst : Component
{
    public float lifetime = 0.5f;
    public float startScale = 0.4f;
    public float endScale = 1f;
    public float fadeFrom = 0.4f;

    /// <summary>Plays in real time (on through a frozen time scale).</summary>
    public bool unscaledTime;

    private SpriteRenderer? sprite;
    private float age;
    private float baseAlpha = 1f;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) baseAlpha = sprite.Color.a;
    }

    protected override void OnEnable()
    {
        age = 0f;
        Apply();
    }

    protected override void Update()
    {
        age += unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        float ease = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * ease);
        if (sprite == null) return;
        float fade = t <= fadeFrom ? 1f : 1f - (t - fadeFrom) / MathF.Max(1e-4f, 1f - fadeFrom);
        sprite.Color = sprite.Color.WithAlpha(baseAlpha * Math.Clamp(fade, 0f, 1f));
    }
}
