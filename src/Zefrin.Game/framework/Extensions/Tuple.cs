/*
 * Gives code in this namespace its own immutable value tuples of two, three and four items. The
 * static class only infers the type arguments and forwards to the matching constructor, which
 * fills the readonly fields once. Equality runs through one typed Equals per arity: the object
 * overload and both operators lead to it, and GetHashCode combines the same items, so the tuples
 * work as dictionary keys. A change to the items compared must therefore reach both Equals and
 * GetHashCode.
 */
namespace Zefrin.Game.Framework;

/// <summary>Builds the small immutable tuples of the game.</summary>
public static class Tuple
{
    /// <summary>
    /// The type arguments come from the arguments, so Create(1, "a") gives a Tuple&lt;int,
    /// string&gt; without naming either type.
    /// </summary>
    public static Tuple<T1, T2> Create<T1, T2>(T1 item1, T2 second) => new(item1, second);
    public static Tuple<T1, T2, T3> Create<T1, T2, T3>(T1 item1, T2 second, T3 third) => new(item1, second, third);
    public static Tuple<T1, T2, T3, T4> Create<T1, T2, T3, T4>(T1 item1, T2 second, T3 third, T4 fourth) => new(item1, second, third, fourth);
}

/// <summary>Two read-only items; equal when both items are equal.</summary>
public sealed class Tuple<T1, T2> : IEquatable<Tuple<T1, T2>>
{
    /// <summary>
    /// Readonly fixes the reference, not the object behind it: changing a mutable item that takes
    /// part in hashing would lose the tuple inside a dictionary.
    /// </summary>
    public readonly T1 item1;
    public readonly T2 item2;

    public Tuple(T1 item1, T2 item2)
    {
        this.item1 = item1;
        this.item2 = item2;
    }

    public T1 Item1 => item1;
    public T2 Item2 => item2;

    public void Unpack(Action<T1, T2> callback) => callback(item1, item2);

    /// <summary>
    /// The default comparers accept null items, so two null items count as equal, and a float NaN
    /// equals NaN here, unlike with ==.
    /// </summary>
    public bool Equals(Tuple<T1, T2>? other) => other is not null
        && EqualityComparer<T1>.Default.Equals(item1, other.item1) && EqualityComparer<T2>.Default.Equals(item2, other.item2);
    public override bool Equals(object? obj) => obj is Tuple<T1, T2> t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(item1, item2);
    /// <summary>
    /// The null test on a comes first because a.Equals(b) needs an instance; a null b is then
    /// rejected inside Equals.
    /// </summary>
    public static bool operator ==(Tuple<T1, T2>? a, Tuple<T1, T2>? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Tuple<T1, T2>? a, Tuple<T1, T2>? b) => !(a == b);
    /// <summary>
    /// Invariant formatting keeps the text the same in every culture: items 1 and 1.5 read
    /// "Tuple(1, 1.5)", never "1,5".
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"Tuple({item1}, {item2})");
}

/// <summary>Three read-only items; equal when all items are equal.</summary>
public sealed class Tuple<T1, T2, T3> : IEquatable<Tuple<T1, T2, T3>>
{
    public readonly T1 item1;
    public readonly T2 item2;
    public readonly T3 item3;

    public Tuple(T1 item1, T2 item2, T3 item3)
    {
        this.item1 = item1;
        this.item2 = item2;
        this.item3 = item3;
    }

    public T1 Item1 => item1;
    public T2 Item2 => item2;
    public T3 Item3 => item3;

    public void Unpack(Action<T1, T2, T3> callback) => callback(item1, item2, item3);

    public bool Equals(Tuple<T1, T2, T3>? other) => other is not null
        && EqualityComparer<T1>.Default.Equals(item1, other.item1) && EqualityComparer<T2>.Default.Equals(item2, other.item2)
        && EqualityComparer<T3>.Default.Equals(item3, other.item3);
    public override bool Equals(object? obj) => obj is Tuple<T1, T2, T3> t && Equals(t);
    /// <summary>
    /// Order counts in the hash as it does in Equals. HashCode is seeded per process, so the value
    /// must not be stored or compared between runs.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(item1, item2, item3);
    public static bool operator ==(Tuple<T1, T2, T3>? a, Tuple<T1, T2, T3>? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Tuple<T1, T2, T3>? a, Tuple<T1, T2, T3>? b) => !(a == b);
    public override string ToString() => FormattableString.Invariant($"Tuple({item1}, {item2}, {item3})");
}

/// <summary>Four read-only items; equal when all items are equal.</summary>
public sealed class Tuple<T1, T2, T3, T4> : IEquatable<Tuple<T1, T2, T3, T4>>
{
    public readonly T1 item1;
    public readonly T2 item2;
    public readonly T3 item3;
    public readonly T4 item4;

    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        this.item1 = item1;
        this.item2 = item2;
        this.item3 = item3;
        this.item4 = item4;
    }

    public T1 Item1 => item1;
    public T2 Item2 => item2;
    public T3 Item3 => item3;
    public T4 Item4 => item4;

    public void Unpack(Action<T1, T2, T3, T4> callback) => callback(item1, item2, item3, item4);

    public bool Equals(Tuple<T1, T2, T3, T4>? other) => other is not null
        && EqualityComparer<T1>.Default.Equals(item1, other.item1) && EqualityComparer<T2>.Default.Equals(item2, other.item2)
        && EqualityComparer<T3>.Default.Equals(item3, other.item3) && EqualityComparer<T4>.Default.Equals(item4, other.item4);
    /// <summary>
    /// The pattern fails for null and for other type arguments, so a tuple of ints never equals one
    /// of longs.
    /// </summary>
    public override bool Equals(object? obj) => obj is Tuple<T1, T2, T3, T4> t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(item1, item2, item3, item4);
    public static bool operator ==(Tuple<T1, T2, T3, T4>? a, Tuple<T1, T2, T3, T4>? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Tuple<T1, T2, T3, T4>? a, Tuple<T1, T2, T3, T4>? b) => !(a == b);
    public override string ToString() => FormattableString.Invariant($"Tuple({item1}, {item2}, {item3}, {item4})");
}
