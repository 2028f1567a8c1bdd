namespace Zefrin.Game.Framework;

/// <summary>The visible texts of the language in force, by their ids; the persistent <see cref="LanguageManager"/> unless a test hands in its own.</summary>
public interface IWords
{
    /// <summary>The text of <paramref name="id"/>; a single space when the word list has none.</summary>
    string Word(int id);
}

/// <summary>The words of a scene run without the persistent language manager: every text is a single space, as a missing word is shown.</summary>
public sealed class NoWords : IWords
{
    public static readonly NoWords Instance = new();

    public string Word(int id) => " ";
}
