using System.Collections.Concurrent;
using System.Reflection;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Objects;

/// <summary>Which of the host's registries a component belongs in; worked out once per type.</summary>
[Flags]
internal enum ComponentKinds
{
    None = 0,
    Updates = 1,
    LateUpdates = 2,
    FixedUpdates = 4,
    Camera = 8,
    Renderer = 16,
    ScreenLayer = 32,
    Canvas = 64,
    Animated = 128,
}

internal static class ComponentKindsOf
{
    private static readonly ConcurrentDictionary<Type, ComponentKinds> Known = new();

    public static ComponentKinds Get(Type type) => Known.GetOrAdd(type, Work);

    private static ComponentKinds Work(Type type)
    {
        var kinds = ComponentKinds.None;
        if (Overrides(type, nameof(Component.Update))) kinds |= ComponentKinds.Updates;
        if (Overrides(type, nameof(Component.LateUpdate))) kinds |= ComponentKinds.LateUpdates;
        if (Overrides(type, nameof(Component.FixedUpdate))) kinds |= ComponentKinds.FixedUpdates;
        if (typeof(Camera).IsAssignableFrom(type)) kinds |= ComponentKinds.Camera;
        if (typeof(Renderer).IsAssignableFrom(type)) kinds |= ComponentKinds.Renderer;
        if (typeof(ScreenLayer).IsAssignableFrom(type)) kinds |= ComponentKinds.ScreenLayer;
        if (typeof(UI.Canvas).IsAssignableFrom(type)) kinds |= ComponentKinds.Canvas;
        if (typeof(IAnimated).IsAssignableFrom(type)) kinds |= ComponentKinds.Animated;
        return kinds;
    }

    /// <summary>
    /// Whether <paramref name="type"/> or a base below <see cref="Component"/> overrides the callback: a component
    /// that does not is never called for it (the base does nothing). A method that hides the callback with <c>new</c>
    /// is not an override, and the engine never called it.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, declared, null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
