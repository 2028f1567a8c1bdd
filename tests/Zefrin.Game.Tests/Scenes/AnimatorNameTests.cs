/*
 * Compares the names that components use with the animation controllers those components hold, by
 * reflection on built objects. Problems does this for one object and yields a message per
 * mismatch. One test runs it over the objects of an opened scene; another runs it over obstacle
 * and coin templates, adding the trigger names that obstacles keep in string fields. The last test
 * needs no host and scans the game's source text for names written as literals. Each test gathers
 * its messages before asserting, so one failure lists them together.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Game.Tests.Architecture;
using Zefrin.Game.Tests.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Scenes;

/// <summary>
/// The names that cross from a component to an animation controller: every controller a field holds has each name
/// of the names class the field is marked with (<see cref="AnimatorNamesAttribute"/>), every event a handler
/// listens for is in its controller's clips, every clip event has a listener; and the game names them by constant.
/// </summary>
public partial class AnimatorNameTests
{
    private static readonly Assembly GameAssembly = typeof(WorldManager).Assembly;

    /// <summary>
    /// Takes string constants only: IsLiteral leaves out static readonly fields, and constants
    /// inherited from a base class are not returned by these binding flags.
    /// </summary>
    private static IEnumerable<string> NamesOf(Type names) =>
        names.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>
    /// Brings the forms a marked field can take down to one sequence. A null field falls to the
    /// last case and yields nothing, so an unassigned field is not reported.
    /// </summary>
    private static IEnumerable<Animator> Held(object? value) => value switch
    {
        Animator a => new[] { a },
        AnimatorAdapter adapter => new[] { adapter.Animator },
        IEnumerable<Animator> list => list,
        _ => Array.Empty<Animator>(),
    };

    /// <summary>
    /// States without a clip are skipped. A name repeats when several clips send it, so both
    /// callers remove duplicates.
    /// </summary>
    private static IEnumerable<string> ClipEvents(AnimatorController c) =>
        c.Layers.SelectMany(l => l.States).Select(s => s.Clip).Where(clip => clip != null).SelectMany(clip => clip!.Events).Select(e => e.FunctionName);

    /// <summary>
    /// Runs lazily, so callers must enumerate the result while the host is still up; the scene
    /// argument serves only to label the messages.
    /// </summary>
    internal static IEnumerable<string> Problems(string scene, GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c.GetType().Assembly == GameAssembly)
            {
                // DeclaredOnly with the walk up the base types visits each public field once, at
                // the type declaring it, and stops at the first type outside the game's assembly.
                for (var t = c.GetType(); t != null && t.Assembly == GameAssembly; t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    {
                        if (f.GetCustomAttribute<AnimatorNamesAttribute>() is not { } marked) continue;
                        foreach (var animator in Held(f.GetValue(c)))
                        {
                            var controller = animator.Controller;
                            string where = $"{scene}: {AssembledScenes.PathOf(go)} {c.GetType().Name}.{f.Name} ({AssembledScenes.PathOf(animator.GameObject)})";
                            // Without a controller there is nothing to compare, so one message
                            // stands in for the whole list of names.
                            if (controller == null) { yield return where + " has no controller"; continue; }
                            var events = ClipEvents(controller).ToHashSet(StringComparer.Ordinal);
                            foreach (var name in NamesOf(marked.Names))
                            {
                                // The prefix decides the kind of name: a constant "OnLand" is
                                // looked for among clip events, "Jump" among parameters. A
                                // parameter constant starting with "On" would therefore be checked
                                // as an event.
                                if (name.StartsWith("On", StringComparison.Ordinal))
                                {
                                    if (!events.Contains(name)) yield return $"{where}: no clip sends the event {name}";
                                    else if (animator.Events[name] == null) yield return $"{where}: nothing listens for the event {name}";
                                }
                                else if (!animator.HasParameter(name)) yield return $"{where}: the controller has no parameter {name}";
                            }
                        }
                    }
            }
            // Separate from the marked fields: this checks an animator sitting on the object
            // itself, whichever component refers to it.
            if (c is Animator { Controller: { } own } anim)
            {
                var receivers = new List<IAnimationEventReceiver>();
                go.GetComponents(receivers);
                // A receiver on the same object counts as a listener for any event, because the
                // names it handles cannot be seen from here.
                foreach (var e in ClipEvents(own).Distinct())
                    if (anim.Events[e] == null && receivers.Count == 0)
                        yield return $"{scene}: {AssembledScenes.PathOf(go)} sends the event {e}, which nothing listens for";
                foreach (var cond in own.Layers.SelectMany(l => l.States).SelectMany(s => s.Transitions).Concat(own.Layers.SelectMany(l => l.AnyStateTransitions)).SelectMany(t => t.Conditions))
                    if (!anim.HasParameter(cond.Parameter))
                        yield return $"{scene}: {AssembledScenes.PathOf(go)} has a transition on the unknown parameter {cond.Parameter}";
            }
        }
    }

    [Theory]
    [MemberData(nameof(AssembledScenes.Names), MemberType = typeof(AssembledScenes))]
    public void Every_name_a_component_sets_or_listens_for_is_in_its_controller(string scene)
    {
        var (host, folder) = AssembledScenes.Open(scene);
        try
        {
            // ToList runs the checks before the host shuts down; Distinct merges equal messages,
            // as from siblings that share a name and so a path.
            var problems = AssembledScenes.Objects(host).SelectMany(o => Problems(o.Scene, o.Object)).Distinct().ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            host.Shutdown();
            MainSceneRun.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// What the world spawns: each obstacle's reaction triggers (its hit, break and collision names, and the ridden
    /// pelican's end) are in its look's controller, and its animators' events and transitions are sound.
    /// </summary>
    [Fact]
    public void Every_spawned_obstacle_reacts_with_names_its_look_has()
    {
        // The main scene is opened for its host, whose Templates build the obstacles below.
        var (host, folder) = AssembledScenes.Open(nameof(Game.Framework.GameScenes.Main));
        try
        {
            var problems = new List<string>();
            foreach (var path in ObstacleTemplates.ObstaclePaths.Concat(ObstacleTemplates.CoinPaths))
            {
                var root = host.Templates.Build(path)!;
                foreach (var go in AssembledScenes.Walk(root))
                {
                    problems.AddRange(Problems(path, go));
                    foreach (var obstacle in go.Components.OfType<Obstacle>())
                    {
                        // An obstacle whose Animator is null or not an AnimatorAdapter has no
                        // controller to compare and is passed over.
                        if (obstacle.Animator is not AnimatorAdapter { Animator: var look }) continue;
                        var names = new List<string> { obstacle.breakTriggerName, obstacle.collisionTriggerName };
                        // The hit trigger exists only on bounceable obstacles, and the End name is
                        // required only where IsPerican is true, so other looks may lack them.
                        if (obstacle is BounceableObstacle b)
                        {
                            names.Add(b.hitTriggerName);
                            if (b.IsPerican) names.Add(Game.World.ObstacleLooks.End);
                        }
                        foreach (var n in names.Where(n => !look.HasParameter(n)))
                            problems.Add($"{path}: {AssembledScenes.PathOf(go)} reacts with {n}, which its look does not have");
                    }
                }
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        }
        finally
        {
            host.Shutdown();
            MainSceneRun.DeleteFolder(folder);
        }
    }

    /// <summary>A parameter, a condition or an event named by a string literal in the game's code.</summary>
    [GeneratedRegex(@"(\.(SetTrigger|SetBool|SetInteger|SetFloat|ResetTrigger|Trigger|Bool|Int|Float|If|IfNot|Greater|Less|EqualTo|NotEqualTo)\(""[^""]*""|\.Events\[""|\.Event\([^,()]+,\s*"")")]
    private static partial Regex LiteralName();

    [Fact]
    public void The_game_names_animator_parameters_and_events_by_their_constants()
    {
        var root = Path.Combine(Repository.Root(), "src", "Zefrin.Game");
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes let the prefix tests below skip build output on Windows too.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            // Only lines starting with three slashes are exempt, so a literal in an ordinary
            // comment is still reported. For example, .SetTrigger("Hit") matches while
            // .SetTrigger(Names.Hit) does not.
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("///", StringComparison.Ordinal) && LiteralName().IsMatch(lines[i]))
                    problems.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(problems.Count == 0, "name these by their constants:\n" + string.Join("\n", problems));
    }
}
