using System.Collections;
using System.Reflection;
using Zefrin.Engine.Objects;
using Zefrin.Game.Tests.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Scenes;

/// <summary>
/// Every reference a game component holds to another part of its scene (objects, components, animators, texts,
/// the flight's displays) is set in every scene the game ships, unless the component marks it
/// <see cref="OptionalAttribute"/> with its reason. A reference left unset makes its feature silently absent.
/// Fields marked <see cref="RuntimeStateAttribute"/> are run-time state, not part of the scene's set-up.
/// </summary>
public class SceneReferenceTests
{
    private static readonly Assembly GameAssembly = typeof(WorldManager).Assembly;

    /// <summary>Whether a field's type is a reference into the scene (or a list of them).</summary>
    private static bool IsSceneReference(Type t)
    {
        if (t.IsArray) return IsSceneReference(t.GetElementType()!);
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return true;
        // the game's own seams onto the scene: displays, the sky, the camera, an animator's parameters
        return t.IsInterface && t.Assembly == GameAssembly && t.Namespace == typeof(IFlyInfo).Namespace;
    }

    /// <summary>A value that is there in name only: a plain parameter store where a scene's animator belongs.</summary>
    private static bool IsStandIn(object value) => value.GetType() == typeof(AnimatorParameters);

    internal static IEnumerable<string> Unset(string sceneName, GameObject go)
    {
        foreach (var c in go.Components)
        {
            var type = c.GetType();
            if (type.Assembly != GameAssembly) continue;
            for (var t = type; t != null && t.Assembly == GameAssembly; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (!IsSceneReference(f.FieldType) || f.IsDefined(typeof(OptionalAttribute), inherit: true) || f.IsDefined(typeof(RuntimeStateAttribute), inherit: true)) continue;
                    var value = f.GetValue(c);
                    string where = $"{sceneName}: {AssembledScenes.PathOf(go)} {type.Name}.{f.Name}";
                    if (value == null) yield return where + " is unset";
                    else if (IsStandIn(value)) yield return where + " is a stand-in that animates nothing";
                    else if (value is IList list)
                    {
                        if (list.Count == 0) yield return where + " is empty";
                        else if (list.Cast<object?>().Any(e => e == null)) yield return where + " has an unset entry";
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(AssembledScenes.Names), MemberType = typeof(AssembledScenes))]
    public void Every_reference_a_component_needs_is_set(string scene)
    {
        var (host, folder) = AssembledScenes.Open(scene);
        try
        {
            var problems = AssembledScenes.Objects(host).SelectMany(o => Unset(o.Scene, o.Object)).Distinct().ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            host.Shutdown();
            MainSceneRun.DeleteFolder(folder);
        }
    }

    /// <summary>What the world spawns from its templates: every obstacle, landmark and coin, and the flight's effects.</summary>
    [Fact]
    public void Every_reference_of_the_spawned_templates_is_set()
    {
        var (host, folder) = AssembledScenes.Open(nameof(Game.Framework.GameScenes.Main));
        try
        {
            var problems = new List<string>();
            foreach (var path in ObstacleTemplates.ObstaclePaths.Concat(ObstacleTemplates.CoinPaths).Concat(EffectTemplates.Paths))
            {
                var go = host.Templates.Build(path);
                Assert.True(go != null, $"no template {path}");
                problems.AddRange(AssembledScenes.Walk(go!).SelectMany(o => Unset(path, o)));
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        }
        finally
        {
            host.Shutdown();
            MainSceneRun.DeleteFolder(folder);
        }
    }
}
