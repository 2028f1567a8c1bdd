using System.Collections;
using System.Numerics;

namespace Zefrin.Game.World;

/// <summary>
/// The stored points of a trail, oldest first, in a ring: a point is added at the new end and dropped from the old
/// one without moving the rest. Grows (to the next power of two) only when more points are kept than ever before.
/// </summary>
internal sealed class TrailPointRing : IReadOnlyList<(float Age, Vector3 Position)>
{
    private (float Age, Vector3 Position)[] items;
    private int head;

    public TrailPointRing(int capacity) => items = new (float, Vector3)[Math.Max(4, (int)BitOperations.RoundUpToPowerOf2((uint)capacity))];

    public int Count { get; private set; }

    /// <summary>The point <paramref name="index"/> places from the oldest.</summary>
    public (float Age, Vector3 Position) this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(head + index) & (items.Length - 1)];
        }
    }

    /// <summary>The point at <paramref name="index"/> from the oldest, to change in place (index checked by the caller).</summary>
    public ref (float Age, Vector3 Position) At(int index) => ref items[(head + index) & (items.Length - 1)];

    public void Add(float age, Vector3 position)
    {
        if (Count == items.Length) Grow();
        items[(head + Count) & (items.Length - 1)] = (age, position);
        Count++;
    }

    /// <summary>Drops the oldest point.</summary>
    public void RemoveOldest()
    {
        if (Count == 0) throw new InvalidOperationException("the trail holds no point");
        head = (head + 1) & (items.Length - 1);
        Count--;
    }

    public void Clear()
    {
        head = 0;
        Count = 0;
    }

    private void Grow()
    {
        var larger = new (float, Vector3)[items.Length * 2];
        for (int i = 0; i < Count; i++) larger[i] = At(i);
        items = larger;
        head = 0;
    }

    public IEnumerator<(float Age, Vector3 Position)> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return At(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
