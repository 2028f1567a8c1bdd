using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Helpers on the object hierarchy: searches along it (each search calls <c>func</c> with what it found and
/// returns true, or returns false), one-coordinate changes of position, rotation and scale, distance tests
/// and re-parenting.
/// </summary>
public static class TransformExtensions
{
    // ---- searches ----

    /// <summary>The component of type T on <paramref name="t"/> itself.</summary>
    public static bool FindComponent<T>(this Transform t, Action<T> func) where T : class
    {
        var c = t.GameObject.GetComponent<T>();
        if (c == null) return false;
        func(c);
        return true;
    }

    /// <summary>Every component of type T on <paramref name="t"/> itself.</summary>
    public static bool FindComponents<T>(this Transform t, Action<T> func) where T : class
    {
        var list = t.GameObject.GetComponents<T>();
        foreach (var c in list) func(c);
        return list.Count > 0;
    }

    /// <summary>The T of the first direct child that has one.</summary>
    public static bool FindChildComponent<T>(this Transform t, Action<T> func) where T : class
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject.GetComponent<T>();
            if (c == null) continue;
            func(c);
            return true;
        }
        return false;
    }

    /// <summary>The T of every direct child that has one.</summary>
    public static bool FindAllChildComponent<T>(this Transform t, Action<T> func) where T : class
    {
        bool found = false;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject.GetComponent<T>();
            if (c == null) continue;
            func(c);
            found = true;
        }
        return found;
    }

    /// <summary>Breadth first by level: every direct child first; when none has a T, each child's subtree in turn by the same rule.</summary>
    public static bool FindChildrensComponent<T>(this Transform t, Action<T> func) where T : class
    {
        var c = FindChildrensComponent<T>(t);
        if (c == null) return false;
        func(c);
        return true;
    }

    private static T? FindChildrensComponent<T>(Transform t) where T : class
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<T>() is { } c) return c;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindChildrensComponent<T>(t.GetChild(i)) is { } c) return c;
        return null;
    }

    /// <summary>Every T of the descendants, depth first (a child's own, then its descendants, then the next child); not <paramref name="t"/>'s own.</summary>
    public static bool FindAllChildrensComponent<T>(this Transform t, Action<T> func) where T : class
    {
        bool found = false;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            foreach (var c in child.GameObject.GetComponents<T>())
            {
                func(c);
                found = true;
            }
            found |= FindAllChildrensComponent(child, func);
        }
        return found;
    }

    /// <summary>The nearest ancestor's T (not <paramref name="t"/>'s own).</summary>
    public static bool FindParentsComponent<T>(this Transform t, Action<T> func) where T : class
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<T>() is not { } c) continue;
            func(c);
            return true;
        }
        return false;
    }

    public static bool FindParentByName(this Transform t, string name, Action<Transform> func) =>
        FindParent(t, p => p.Name == name, func);

    public static bool FindParentByContainsName(this Transform t, string name, Action<Transform> func) =>
        FindParent(t, p => p.Name.Contains(name, StringComparison.Ordinal), func);

    private static bool FindParent(Transform t, Func<Transform, bool> match, Action<Transform> func)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (!match(p)) continue;
            func(p);
            return true;
        }
        return false;
    }

    /// <summary>The first direct child with this exact name.</summary>
    public static bool FindChildByName(this Transform t, string name, Action<Transform> func)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name != name) continue;
            func(c);
            return true;
        }
        return false;
    }

    /// <summary>Direct children first, then each child's subtree in turn: the first with this exact name.</summary>
    public static bool FindChildrensByName(this Transform t, string name, Action<Transform> func)
    {
        var found = FindChildrensByName(t, name);
        if (found == null) return false;
        func(found);
        return true;
    }

    private static Transform? FindChildrensByName(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == name) return t.GetChild(i);
        for (int i = 0; i < t.ChildCount; i++)
            if (FindChildrensByName(t.GetChild(i), name) is { } c) return c;
        return null;
    }

    /// <summary>Every descendant, depth first.</summary>
    public static void AllChildrens(this Transform t, Action<Transform> func)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            func(c);
            AllChildrens(c, func);
        }
    }

    // ---- one coordinate ----

    public static void SetPositionX(this Transform t, float f) => t.Position = t.Position with { X = f };
    public static void SetPositionY(this Transform t, float f) => t.Position = t.Position with { Y = f };
    public static void SetPositionZ(this Transform t, float f) => t.Position = t.Position with { Z = f };
    public static void AddPositionX(this Transform t, float f) => t.Position += new Vector3(f, 0, 0);
    public static void AddPositionY(this Transform t, float f) => t.Position += new Vector3(0, f, 0);
    public static void AddPositionZ(this Transform t, float f) => t.Position += new Vector3(0, 0, f);

    public static void SetLocalPositionX(this Transform t, float f) => t.LocalPosition = t.LocalPosition with { X = f };
    public static void SetLocalPositionY(this Transform t, float f) => t.LocalPosition = t.LocalPosition with { Y = f };
    public static void SetLocalPositionZ(this Transform t, float f) => t.LocalPosition = t.LocalPosition with { Z = f };
    public static void AddLocalPositionX(this Transform t, float f) => t.LocalPosition += new Vector3(f, 0, 0);
    public static void AddLocalPositionY(this Transform t, float f) => t.LocalPosition += new Vector3(0, f, 0);
    public static void AddLocalPositionZ(this Transform t, float f) => t.LocalPosition += new Vector3(0, 0, f);

    public static void SetEulerAnglesX(this Transform t, float f) => t.EulerAngles = t.EulerAngles with { X = f };
    public static void SetEulerAnglesY(this Transform t, float f) => t.EulerAngles = t.EulerAngles with { Y = f };
    public static void SetEulerAnglesZ(this Transform t, float f) => t.EulerAngles = t.EulerAngles with { Z = f };
    public static void AddEulerAnglesX(this Transform t, float f) => t.EulerAngles += new Vector3(f, 0, 0);
    public static void AddEulerAnglesY(this Transform t, float f) => t.EulerAngles += new Vector3(0, f, 0);
    public static void AddEulerAnglesZ(this Transform t, float f) => t.EulerAngles += new Vector3(0, 0, f);

    public static void SetLocalEulerAnglesX(this Transform t, float f) => t.LocalEulerAngles = t.LocalEulerAngles with { X = f };
    public static void SetLocalEulerAnglesY(this Transform t, float f) => t.LocalEulerAngles = t.LocalEulerAngles with { Y = f };
    public static void SetLocalEulerAnglesZ(this Transform t, float f) => t.LocalEulerAngles = t.LocalEulerAngles with { Z = f };
    public static void AddLocalEulerAnglesX(this Transform t, float f) => t.LocalEulerAngles += new Vector3(f, 0, 0);
    public static void AddLocalEulerAnglesY(this Transform t, float f) => t.LocalEulerAngles += new Vector3(0, f, 0);
    public static void AddLocalEulerAnglesZ(this Transform t, float f) => t.LocalEulerAngles += new Vector3(0, 0, f);

    public static void SetLocalScaleX(this Transform t, float f) => t.LocalScale = t.LocalScale with { X = f };
    public static void SetLocalScaleY(this Transform t, float f) => t.LocalScale = t.LocalScale with { Y = f };
    public static void SetLocalScaleZ(this Transform t, float f) => t.LocalScale = t.LocalScale with { Z = f };
    public static void MulLocalScaleX(this Transform t, float f) => t.LocalScale = t.LocalScale with { X = t.LocalScale.X * f };
    public static void MulLocalScaleY(this Transform t, float f) => t.LocalScale = t.LocalScale with { Y = t.LocalScale.Y * f };
    public static void MulLocalScaleZ(this Transform t, float f) => t.LocalScale = t.LocalScale with { Z = t.LocalScale.Z * f };
    public static void SetLocalScale(this Transform t, float f) => t.LocalScale = new Vector3(f);
    public static void AddLocalScale(this Transform t, float f) => t.LocalScale += new Vector3(f);

    // ---- distance tests (squared, so a negative max acts as its absolute value) ----

    public static bool NearCheckX(this Transform t1, Transform t2, float max) => Sq(t1.Position.X - t2.Position.X) <= max * max;
    public static bool NearCheckY(this Transform t1, Transform t2, float max) => Sq(t1.Position.Y - t2.Position.Y) <= max * max;
    public static bool NearCheckZ(this Transform t1, Transform t2, float max) => Sq(t1.Position.Z - t2.Position.Z) <= max * max;
    public static bool NearCheck(this Transform t1, Transform t2, float max) => Vector3.DistanceSquared(t1.Position, t2.Position) <= max * max;
    public static bool NearCheck(this Transform t, Vector3 point, float max) => Vector3.DistanceSquared(t.Position, point) <= max * max;
    public static bool LocalNearCheckX(this Transform t1, Transform t2, float max) => Sq(t1.LocalPosition.X - t2.LocalPosition.X) <= max * max;
    public static bool LocalNearCheckY(this Transform t1, Transform t2, float max) => Sq(t1.LocalPosition.Y - t2.LocalPosition.Y) <= max * max;
    public static bool LocalNearCheckZ(this Transform t1, Transform t2, float max) => Sq(t1.LocalPosition.Z - t2.LocalPosition.Z) <= max * max;
    public static bool LocalNearCheck(this Transform t1, Transform t2, float max) => Vector3.DistanceSquared(t1.LocalPosition, t2.LocalPosition) <= max * max;

    private static float Sq(float f) => f * f;

    // ---- re-parenting ----

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="t"/> with local position 0, rotation 0 and scale 1.</summary>
    public static void AddChild(this Transform t, Transform child)
    {
        child.SetParent(t, worldPositionStays: false);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
    }

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="t"/> keeping its world position and rotation and the numbers of its local scale.</summary>
    public static void AddChildKeepState(this Transform t, Transform child)
    {
        var scale = child.LocalScale;
        child.SetParent(t, worldPositionStays: true);
        child.LocalScale = scale;
    }

    public static void SetParentKeepState(this Transform t, Transform parent) => AddChildKeepState(parent, t);

    /// <summary>Destroys the children's objects at once, one by one, until none is left.</summary>
    public static void DestroyAllChildrens(this Transform t)
    {
        var host = t.Host;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1);
            if (host != null) host.DestroyImmediate(child.GameObject);
            else child.SetParent(null, worldPositionStays: false);
        }
    }

    /// <summary>Puts the object and all its descendants on <paramref name="layer"/>.</summary>
    public static void SetLayer(this Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Puts the object and all its descendants on the layer named <paramref name="layerName"/>; an unknown name is logged and changes nothing.</summary>
    public static void SetLayer(this Transform t, string layerName)
    {
        int layer = Engine.Physics.LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            t.Host?.Log.Error($"No layer is named '{layerName}'.");
            return;
        }
        SetLayer(t, layer);
    }

    /// <summary>The names from the root down to <paramref name="t"/>, joined with "/".</summary>
    public static string GetPath(this Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Signed angle in the ground plane (x, z) between the direction to <paramref name="target"/> and <paramref name="t"/>'s forward.</summary>
    public static float ForwardToTargetPositionXZAngle(this Transform t, Transform target) =>
        ForwardToTargetPositionXZAngle(t, target.Position);

    public static float ForwardToTargetPositionXZAngle(this Transform t, Vector3 targetPosition) =>
        t.Position.ForwardToTargetPositionXZAngle(t.Forward, targetPosition);

    /// <summary>A box in world space: centre converted as a point, size twice the converted extents minus that centre.</summary>
    public static Bounds TransformBounds(this Transform t, Bounds bounds)
    {
        var center = t.TransformPoint(bounds.Center);
        var extents = t.TransformPoint(bounds.Extents);
        return new Bounds(center, (extents - center) * 2f);
    }

    /// <summary>The inverse of <see cref="TransformBounds"/>.</summary>
    public static Bounds InverseTransformBounds(this Transform t, Bounds bounds)
    {
        var center = t.InverseTransformPoint(bounds.Center);
        var extents = t.InverseTransformPoint(bounds.Extents);
        return new Bounds(center, (extents - center) * 2f);
    }
}

/// <summary>An axis-aligned box: centre and size (extents are half the size).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
}
