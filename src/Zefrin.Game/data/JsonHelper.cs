using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zefrin.Game.Data;

/// <summary>Reads a table's JSON array into records, by type or by class name.</summary>
public static class JsonHelper
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The wrapper object whose one member holds the array.</summary>
    public sealed class Wrapper<T>
    {
        public T[] array = Array.Empty<T>();
    }

    /// <summary>The records of a JSON array text; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static T[] JsonToArray<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>("{ \"array\": " + json + "}", Options);
        return wrapper?.array ?? Array.Empty<T>();
    }

    /// <summary>The records of a JSON array of the class named <paramref name="typeName"/> (the game's classes first).</summary>
    public static object[] GetJsonArray(string json, string typeName)
    {
        var type = FindType(typeName) ?? throw new ArgumentException($"No record class is called {typeName}.", nameof(typeName));
        var array = (Array?)JsonSerializer.Deserialize(json, type.MakeArrayType(), Options) ?? Array.CreateInstance(type, 0);
        return array.Cast<object>().ToArray();
    }

    internal static Type? FindType(string typeName)
    {
        var own = typeof(JsonHelper).Assembly;
        var found = own.GetTypes().FirstOrDefault(t => t.Name == typeName || t.FullName == typeName);
        if (found != null) return found;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == own) continue;
            try
            {
                found = assembly.GetTypes().FirstOrDefault(t => t.Name == typeName || t.FullName == typeName);
            }
            catch (System.Reflection.ReflectionTypeLoadException) { continue; }
            if (found != null) return found;
        }
        return null;
    }
}
