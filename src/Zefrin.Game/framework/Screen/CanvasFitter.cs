using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>On an elongated screen the scaler matches the width, so a layout made for 9:16 keeps its sides.</summary>
public sealed class CanvasFitter : Component
{
    public CanvasScaler? canvasScaler;

    protected override void Awake()
    {
        if (canvasScaler != null && LiveHost.IsNarrowScreen()) canvasScaler.MatchWidthOrHeight = 0f;
    }
}
