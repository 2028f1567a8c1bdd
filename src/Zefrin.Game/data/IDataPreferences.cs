namespace Zefrin.Game.Data;

/// <summary>
/// The key-value preference store as the backup copy needs it. The engine's store is adapted to it;
/// <see cref="FilePreferences"/> stands in where no engine store is given.
/// </summary>
public interface IDataPreferences
{
    bool HasKey(string key);

    /// <summary>The text under <paramref name="key"/>, or empty text when absent.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>Writes the store to disk now (atomically).</summary>
    void Save();
}
