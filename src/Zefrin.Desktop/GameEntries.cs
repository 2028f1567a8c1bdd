/*
 * Picks the game to run by reflection over the assembly that holds TitleScene, so an entry class
 * needs no registration.
 */
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Scenes;

namespace Zefrin.Desktop;

/// <summary>Finds the game's <see cref="IGameEntry"/> in the game's assembly.</summary>
public static class GameEntries
{
    public static IGameEntry Find(Log log)
    {
        // Only types with a public parameterless constructor pass, as CreateInstance below needs
        // one. The ordinal sort fixes the choice whatever order GetTypes gives: of A.Two and
        // B.One, A.Two wins.
        var candidates = typeof(TitleScene).Assembly.GetTypes()
            .Where(t => typeof(IGameEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count == 0) throw new InvalidOperationException("The game's assembly has no entry (an IGameEntry with a public constructor).");
        if (candidates.Count > 1)
            log.Warning($"The game has {candidates.Count} entries ({string.Join(", ", candidates.Select(t => t.Name))}); using {candidates[0].Name}.");
        return (IGameEntry)Activator.CreateInstance(candidates[0])!;
    }
}
