using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Scenes;

/// <summary>
/// Object templates by path ("Obstacles/Bird", "Backgrounds/Sea/BackGround_a"). A template is a factory that
/// builds a fresh detached object tree each time it is instantiated. Paths compare case-insensitively.
/// </summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.OrdinalIgnoreCase);
    private readonly Log log;

    internal Templates(Log log) => this.log = log;

    public void Register(string path, Func<GameObject> factory) => factories[Normalize(path)] = factory;

    public bool Exists(string path) => factories.ContainsKey(Normalize(path));

    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>Builds a detached copy of the template, or logs and returns null for an unknown path.</summary>
    public GameObject? Build(string path)
    {
        if (factories.TryGetValue(Normalize(path), out var factory)) return factory();
        log.Error($"Template not found: {path}");
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
