namespace Zefrin.Game.Data;

/// <summary>
/// The key-value preference store as the backup copy needs it: the engine's store (<see cref="EnginePreferences"/>)
/// in the game, stand-ins that can fail on purpose in tests.
/// </summary>
public interface IDataPreferences
{
    bool HasKey(string key);

    /// <summary>The text under <paramref name="key"/>, or empty text when absent.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>Writes the store to disk now (atomically); throws when that fails.</summary>
    void Save();

    /// <summary>The store's file exists but could neither be read nor kept aside: it is never written in this run.</summary>
    bool IsUnreadable => false;
}
