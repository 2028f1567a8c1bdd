namespace Zefrin.Game.Data;

/// <summary>The one-member wrapper of the storage files: a list under <c>target</c>.</summary>
public sealed class Serialization<T>
{
    public List<T> target;

    public Serialization() => target = new List<T>();

    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}

/// <summary>A map written as two parallel lists <c>keys</c> and <c>values</c>.</summary>
public sealed class Serialization<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    public Serialization() { }

    public Serialization(Dictionary<TKey, TValue> map)
    {
        foreach (var kv in map)
        {
            keys.Add(kv.Key);
            values.Add(kv.Value);
        }
    }

    /// <summary>The map from the first min(keys, values) pairs.</summary>
    public Dictionary<TKey, TValue> ToDictionary()
    {
        var map = new Dictionary<TKey, TValue>();
        int n = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (int i = 0; i < n; i++) map[keys![i]] = values![i];
        return map;
    }
}
