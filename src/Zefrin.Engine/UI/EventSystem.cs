using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>
/// The UI switch of one scene: while it is disabled (or its object inactive), no control on that scene's
/// canvases reacts to the pointer, and a touch on them goes nowhere (it does not fall through to other
/// scenes' UI). A scene without an event system is not blocked. Ray casts ignore the switch, so the game can
/// still ask what lies under a tap.
/// </summary>
public sealed class EventSystem : Component
{
    protected internal override void Awake() => LiveHost.UI.Register(this);
    protected internal override void OnDestroy() => Host?.UI.Unregister(this);

    /// <summary>Every UI element under <paramref name="screenPixels"/> across all canvases, topmost first (list cleared first).</summary>
    public void RaycastAll(Vector2 screenPixels, List<RaycastResult> results) => LiveHost.UI.RaycastAll(screenPixels, results);

    /// <summary>Whether any UI element lies under the pointer this frame.</summary>
    public bool IsPointerOverUI() => LiveHost.UI.IsPointerOverUI();
}
