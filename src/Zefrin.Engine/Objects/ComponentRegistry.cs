namespace Zefrin.Engine.Objects;

/// <summary>
/// The components of one kind a host keeps at hand (cameras, renderers, those that override <c>Update</c>...), in
/// registration order, so a frame walks them instead of scanning every component with a type test.
///
/// Entries come and go at once (enable, disable, destroy), also while the list is being walked: a walk holds a cursor
/// that insertions and removals before it shift, so a walk sees exactly what a scan of all components in registration
/// order checking each one as it reached it would see: an entry added behind the cursor is reached, one added before it
/// is not, one removed is not called any more.
/// </summary>
internal sealed class ComponentRegistry<T> where T : class
{
    private Component[] components = new Component[16];
    private T[] items = new T[16];
    private int count;
    private int[] cursors = new int[4];
    private int walks;

    public int Count => count;

    /// <summary>Bumped by every change of membership (callers rebuild what they derive from the list).</summary>
    public int Version { get; private set; }

    public T this[int index] => items[index];

    public Component ComponentAt(int index) => components[index];

    /// <summary>Adds <paramref name="c"/> at its place in registration order; nothing when it is in already.</summary>
    public void Add(Component c, T item)
    {
        int i = Find(c.Order);
        if (i < count && ReferenceEquals(components[i], c)) return;
        if (count == components.Length)
        {
            Array.Resize(ref components, count * 2);
            Array.Resize(ref items, count * 2);
        }
        Array.Copy(components, i, components, i + 1, count - i);
        Array.Copy(items, i, items, i + 1, count - i);
        components[i] = c;
        items[i] = item;
        count++;
        for (int w = 0; w < walks; w++)
            if (i <= cursors[w]) cursors[w]++;
        Version++;
    }

    public void Remove(Component c)
    {
        int i = Find(c.Order);
        if (i >= count || !ReferenceEquals(components[i], c)) return;
        count--;
        Array.Copy(components, i + 1, components, i, count - i);
        Array.Copy(items, i + 1, items, i, count - i);
        components[count] = null!;
        items[count] = null!;
        for (int w = 0; w < walks; w++)
            if (i <= cursors[w]) cursors[w]--;
        Version++;
    }

    /// <summary>Appends every entry, in order, to <paramref name="into"/> (a snapshot for walks that must not see changes).</summary>
    public void CopyTo(List<T> into)
    {
        for (int i = 0; i < count; i++) into.Add(items[i]);
    }

    /// <summary>Starts a walk; the returned slot names its cursor (see <see cref="Next"/>).</summary>
    public int BeginWalk()
    {
        if (walks == cursors.Length) Array.Resize(ref cursors, walks * 2);
        cursors[walks] = -1;
        return walks++;
    }

    /// <summary>Moves the walk of <paramref name="slot"/> on; false at the end (the walk then ends itself).</summary>
    public bool Next(int slot, out Component component, out T item)
    {
        int i = ++cursors[slot];
        if (i < count)
        {
            component = components[i];
            item = items[i];
            return true;
        }
        component = null!;
        item = null!;
        return false;
    }

    /// <summary>Ends the innermost walk (also when it was left early by an exception).</summary>
    public void EndWalk(int slot)
    {
        if (slot != walks - 1) throw new InvalidOperationException("walks of a registry end in the reverse order of their start");
        walks--;
    }

    /// <summary>The index of the first entry whose order is not below <paramref name="order"/>.</summary>
    private int Find(long order)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (components[mid].Order < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
