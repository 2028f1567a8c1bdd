using Zefrin.Engine.Storage;

namespace Zefrin.Game.Data;

/// <summary>The engine's preference store as the backup copy uses it; a failed write becomes an exception.</summary>
public sealed class EnginePreferences : IDataPreferences
{
    private readonly PreferenceStore store;

    public EnginePreferences(PreferenceStore store) => this.store = store;

    public bool HasKey(string key) => store.HasKey(key);

    public string GetString(string key) => store.GetString(key);

    public void SetString(string key, string value) => store.SetString(key, value);

    public bool IsUnreadable => store.IsUnreadable;

    public void Save()
    {
        if (!store.Save()) throw new IOException($"The preference store could not be written to {store.FilePath}.");
    }
}
