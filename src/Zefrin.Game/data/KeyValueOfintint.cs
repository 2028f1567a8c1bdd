using System.Runtime.Serialization;

namespace Zefrin.Game.Data;

/// <summary>One entry of the mission map as it is written to the stored record.</summary>
[DataContract(Name = "KeyValueOfintint", Namespace = "")]
public sealed class KeyValueOfintint
{
    [DataMember]
    public int Key;

    [DataMember]
    public int Value;

    public KeyValueOfintint() { }

    public KeyValueOfintint(KeyValuePair<int, int> entry)
    {
        Key = entry.Key;
        Value = entry.Value;
    }
}
