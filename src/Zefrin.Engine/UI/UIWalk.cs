using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>Allocation-free access to an object's components for the per-frame UI walks.</summary>
internal static class UIWalk
{
    /// <summary>The object's component list (walk it with foreach; nothing may add or remove components meanwhile).</summary>
    public static List<Component> Components(GameObject go) =>
        go.ComponentsInternal as List<Component> ?? new List<Component>(go.ComponentsInternal);
}
