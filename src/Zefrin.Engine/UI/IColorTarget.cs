using Zefrin.Engine.Core;

namespace Zefrin.Engine.UI;

/// <summary>Anything whose colour animators and tweens may drive (UI pictures and labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
