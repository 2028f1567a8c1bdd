namespace Zefrin.Game.Data;

/// <summary>Additions to the record's counts and points that stop at the ends of their range instead of wrapping.</summary>
public static class Saturating
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, kept within 0..int.MaxValue.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, 0L, int.MaxValue);
}
