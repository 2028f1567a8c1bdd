
namespace Zefrin.Game.Data;

/// <summary>
/// In-memory values under tags, never stored: each dialog's typed request under the dialog's own
/// <see cref="CacheKey{T}"/>, and flags under text tags that outlive a scene reload but not the run. Each host has its own map (so parallel headless runs never share one);
/// code running without a host uses one map of its own.
/// </summary>
public static class LocalCacheManager
{
    private sealed class Values
    {
        public readonly Dictionary<string, object?> map = new(StringComparer.Ordinal);
    }

    // A door to the running host: the cache's Exists/Load/Save/Remove take no host.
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

    /// <summary>Stores <paramref name="value"/> under the typed <paramref name="key"/>, replacing an earlier value.</summary>
    public static void Save<T>(CacheKey<T> key, T value) => Map[key.Tag] = value;

    /// <summary>The value under the typed key; the key must hold one.</summary>
    public static T Load<T>(CacheKey<T> key) => Load<T>(key.Tag);

    /// <summary>Whether the typed key holds a value.</summary>
    public static bool Exists<T>(CacheKey<T> key) => Exists(key.Tag);

    /// <summary>The value under the typed key, or <paramref name="defaultValue"/> when there is none.</summary>
    public static T Load<T>(CacheKey<T> key, T defaultValue) => Load(key.Tag, defaultValue);

    /// <summary>Removes the typed key; true when it was there.</summary>
    public static bool Remove<T>(CacheKey<T> key) => Map.Remove(key.Tag);
}

/// <summary>
/// A typed entry of the value cache: its tag and the type of what waits under it. A dialog owns the key of its
/// request, so the opener and the dialog agree on one record instead of loose values under several tags.
/// </summary>
public sealed class CacheKey<T>(string tag)
{
    public string Tag { get; } = tag;

    public override string ToString() => Tag;
}
