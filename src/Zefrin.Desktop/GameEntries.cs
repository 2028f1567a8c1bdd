using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Scenes;

namespace Zefrin.Desktop;

/// <summary>
/// Finds the game's <see cref="IGameEntry"/> in the game's assembly. Until the game has one, the title screen alone
/// is shown (<see cref="TitleOnlyEntry"/>).
/// </summary>
public static class GameEntries
{
    public static IGameEntry Find(Log log)
    {
        var candidates = typeof(TitleScene).Assembly.GetTypes()
            .Where(t => typeof(IGameEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count > 1)
            log.Warning($"The game has {candidates.Count} entries ({string.Join(", ", candidates.Select(t => t.Name))}); using {candidates[0].Name}.");
        return candidates.Count > 0 ? (IGameEntry)Activator.CreateInstance(candidates[0])! : new TitleOnlyEntry();
    }
}

/// <summary>The stand-in entry while the game has no boot chain: registers the title scene and opens it (or the asked-for scene).</summary>
public sealed class TitleOnlyEntry : IGameEntry
{
    public void Start(GameHost host, LaunchSettings launch)
    {
        if (launch.Levels != null) host.Log.Warning("--levels is ignored: the game's start-up is not in this build.");
        if (launch.Language != null) host.Log.Warning("--lang is ignored: the game's start-up is not in this build.");
        TitleScene.Register(host);
        string scene = launch.StartScene ?? TitleScene.Name;
        if (host.Scenes.IsRegistered(scene)) host.Scenes.LoadSceneAsync(scene);
    }

    public RunFacts Facts(GameHost host) => new() { State = null };
}
