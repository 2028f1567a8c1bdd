using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.Tests.World;

/// <summary>
/// Everything an object tree holds, written out field by field (every field of every component, through base
/// classes and into nested values), so two trees can be compared: a copy put back by a pool must read exactly as a
/// copy the template has just built. Objects of the tree are named by their place in it; what lies outside is named
/// by its type, or read into when it is ours. Left out: the lifecycle's own bookkeeping (the base component's fields:
/// stage, order, registries; whether OnEnable ran), what a pool keeps to put back (fields named kept…), and caches that hold nothing a frame reads.
/// </summary>
internal static class TreeState
{
    /// <summary>Fields that are bookkeeping, not state: "Type.field".</summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal)
    {
        "Animator.enabledOnce", // only tells the first OnEnable apart; a copy put back starts from the reset state either way
        "Animator.bound", // the clips' tracks resolved to the tree's objects, the same objects after a return
        "Animator.conditionParameters", // the transitions' conditions resolved to parameter indices, the same for the same controller
        "Animator.<Preparations>k__BackingField", // how many of the two caches above are filled
        "Animator.warned", "Animator.warnedStates", "Animator.warnedEvents", // warnings already logged
        "ParticleSystem.particles", "ParticleSystem.trails", // storage; no particle is live (count 0)
        "ParticleSystem.random", "ParticleSystem.detachedRandom", // the host's "particles" stream, looked up on first use
        "Coin.colliders", // a scratch list filled at each hit
    };

    public static string Of(GameObject root)
    {
        var ids = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var nodes = new List<(GameObject Go, string Path)>();
        Collect(root, "", nodes);
        foreach (var (go, path) in nodes)
        {
            ids[go] = "@" + path;
            ids[go.Transform] = "@" + path + ":Transform";
            int k = 0;
            foreach (var c in go.GetComponents<Component>()) ids[c] = "@" + path + ":" + c.GetType().Name + "#" + k++;
        }
        var sb = new StringBuilder();
        foreach (var (go, path) in nodes)
        {
            var t = go.Transform;
            sb.Append(path).Append(" shown=").Append(go.ActiveSelf).Append(" name=").Append(go.Name)
                .Append(" p=").Append(t.LocalPosition).Append(" r=").Append(t.LocalRotation).Append(" s=").Append(t.LocalScale)
                .Append(" children=").Append(t.ChildCount).Append('\n');
            foreach (var c in go.GetComponents<Component>())
            {
                if (c is Transform) continue;
                sb.Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).Append('\n');
                WriteFields(sb, c, ids, new HashSet<object>(ReferenceEqualityComparer.Instance), "    ", 0);
            }
        }
        return sb.ToString();
    }

    private static void Collect(GameObject go, string path, List<(GameObject, string)> into)
    {
        into.Add((go, path));
        int i = 0;
        for (; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            Collect(child, path + "/" + i + ":" + child.Name, into);
        }
    }

    private static void WriteFields(StringBuilder sb, object o, Dictionary<object, string> ids, HashSet<object> seen, string indent, int depth)
    {
        for (var type = o.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The base component's fields are the lifecycle's bookkeeping, except the enabled flag (written above).
                if (type == typeof(Component) || f.Name.StartsWith("kept", StringComparison.Ordinal) || Skipped.Contains(type.Name + "." + f.Name)) continue;
                sb.Append(indent).Append(type.Name).Append('.').Append(f.Name).Append(" = ");
                Write(sb, f.GetValue(o), ids, seen, indent, depth);
                sb.Append('\n');
            }
        }
    }

    private static void Write(StringBuilder sb, object? v, Dictionary<object, string> ids, HashSet<object> seen, string indent, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case Delegate del: sb.Append("delegate ").Append(del.Method.Name).Append(" on ").Append(del.Target is { } t && ids.TryGetValue(t, out var tid) ? tid : del.Target?.GetType().Name); return;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is decimal) { sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return; }
        if (!type.IsValueType && ids.TryGetValue(v, out var id)) { sb.Append(id); return; }
        if (v is GameObject or Component) { sb.Append("outside ").Append(type.Name); return; }
        if (depth > 4) { sb.Append(type.Name); return; }
        if (!type.IsValueType && !seen.Add(v)) { sb.Append("(seen ").Append(type.Name).Append(')'); return; }
        if (v is IDictionary dict) { sb.Append(type.Name).Append(" count=").Append(dict.Count); return; }
        if (v is IEnumerable items && v is not string)
        {
            sb.Append(type.Name).Append(" [");
            int n = 0;
            foreach (var item in items)
            {
                if (n++ > 0) sb.Append(", ");
                Write(sb, item, ids, seen, indent, depth + 1);
            }
            sb.Append(']');
            return;
        }
        if (type.IsValueType || type.Namespace?.StartsWith("Zefrin", StringComparison.Ordinal) == true)
        {
            if (type.Namespace?.StartsWith("Zefrin.Engine.Hosting", StringComparison.Ordinal) == true || type.Name is "Log" or "RandomSource" or "Physics2D" or "UISystem" or "AudioLibrary" or "ResourceStore")
            {
                sb.Append(type.Name);
                return;
            }
            sb.Append(type.Name).Append(" {\n");
            WriteFields(sb, v, ids, seen, indent + "  ", depth + 1);
            sb.Append(indent).Append('}');
            return;
        }
        sb.Append(type.Name);
    }
}
