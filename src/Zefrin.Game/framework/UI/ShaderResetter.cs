using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// Puts named shaders back on renderers and pictures once, when it is created (unless <see cref="reseted"/> says that
/// was done already), then removes itself. A name no backend offers is reported and changes nothing.
/// </summary>
public sealed class ShaderResetter : Component
{
    /// <summary>A shader and the renderers and pictures that draw with it.</summary>
    public sealed class ResetTarget
    {
        public string shaderName = "";
        public SpriteRenderer?[] renderers = Array.Empty<SpriteRenderer?>();
        public Image?[] images = Array.Empty<Image?>();
    }

    public ResetTarget?[] resetTargets = Array.Empty<ResetTarget?>();

    /// <summary>Whether the shaders were put back already (kept with the scene).</summary>
    public bool reseted;

    protected override void Awake()
    {
        if (!reseted) Reset();
        Host?.Destroy(this);
    }

    public void Reset()
    {
        foreach (var target in resetTargets)
        {
            if (target == null) continue;
            if (!SpriteShaders.Exists(target.shaderName))
            {
                Host?.Log.Warning(target.shaderName + " not exists shader.");
                continue;
            }
            foreach (var renderer in target.renderers)
                if (renderer != null) renderer.ShaderName = target.shaderName;
            foreach (var image in target.images)
                if (image != null) image.ShaderName = target.shaderName;
        }
        reseted = true;
    }
}
