using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Play;

/// <summary>Words to hand to the game's entry: every word is its id in marks with one placeholder, so a filled-in text still tells which word it came from.</summary>
internal sealed class MarkedWords : IWords
{
    public string Word(int id) => Of(id);

    /// <summary>The word <paramref name="id"/> as shown unfilled ("‹2010›{0}").</summary>
    public static string Of(int id) => $"‹{id}›{{0}}";

    /// <summary>The word <paramref name="id"/> with <paramref name="value"/> in its placeholder ("‹2005›1,234.5").</summary>
    public static string Of(int id, string value) => $"‹{id}›{value}";

    /// <summary>What every text filled from the word <paramref name="id"/> starts with.</summary>
    public static string Start(int id) => $"‹{id}›";

    /// <summary>Services for <see cref="MainSceneRun"/> with these words handed in.</summary>
    public static GameServicesOptions Services => new() { Words = new MarkedWords() };
}
