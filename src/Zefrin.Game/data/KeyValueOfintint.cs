namespace Zefrin.Game.Data;

/// <summary>One entry of the mission map as it is written to the stored record.</summary>
public sealed class KeyValueOfintint
{
    public int Key;
    public int Value;

    public KeyValueOfintint() { }

    public KeyValueOfintint(KeyValuePair<int, int> entry)
    {
        Key = entry.Key;
        Value = entry.Value;
    }
}
