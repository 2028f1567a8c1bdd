
namespace Zefrin.Game.Data;

/// <summary>
/// In-memory values under text tags, never stored: dialog arguments and callbacks, and flags that outlive a
/// scene reload but not the run. Each host has its own map (so parallel headless runs never share one);
/// code running without a host uses one map of its own.
/// </summary>
public static class LocalCacheManager
{
    private sealed class Values
    {
        public readonly Dictionary<string, object?> map = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, object?> Map => HostState<Values>.Current.map;

    /// <summary>Stores <paramref name="value"/> under <paramref name="tag"/>, replacing an earlier value.</summary>
    public static void Save<T>(string tag, T value) => Map[tag] = value;

    /// <summary>The value under the tag; the tag must exist and hold a <typeparamref name="T"/> (or nothing for reference types).</summary>
    public static T Load<T>(string tag)
    {
        if (!Map.TryGetValue(tag, out var value))
            throw new KeyNotFoundException($"The value cache holds nothing under \"{tag}\".");
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new InvalidCastException($"The value cache holds a {value?.GetType().Name ?? "null"} under \"{tag}\", not a {typeof(T).Name}.");
    }

    /// <summary>The value under the tag, or <paramref name="defaultValue"/> when the tag is absent.</summary>
    public static T Load<T>(string tag, T defaultValue) => Exists(tag) ? Load<T>(tag) : defaultValue;

    /// <summary>Whether the tag holds a value (a stored null counts).</summary>
    public static bool Exists(string tag) => Map.ContainsKey(tag);

    /// <summary>Removes the tag; true when it was there.</summary>
    public static bool Remove(string tag) => Map.Remove(tag);

    public static void Clear() => Map.Clear();
}
