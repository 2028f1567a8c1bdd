namespace Zefrin.Game.Framework;

/// <summary>
/// Checks on picture bytes read back from storage (the screenshot). A picture is "bogus" when it is missing or
/// is, byte for byte, the placeholder that the picture loader substitutes for a picture it could not decode.
/// </summary>
public static class TextureExtensions
{
    /// <summary>The PNG bytes of the loader's placeholder picture; set by the picture backend that has one.</summary>
    public static byte[] PlaceholderPng { get; set; } = Array.Empty<byte>();

    /// <summary>True for missing or empty bytes, or bytes equal to <see cref="PlaceholderPng"/>.</summary>
#pragma warning disable IDE1006 // IDE1006: the game's own name for this member, used as written across the game.
    public static bool isBogus(byte[]? png) =>
#pragma warning restore IDE1006
        png == null || png.Length == 0 || (PlaceholderPng.Length > 0 && Equivalent(png, PlaceholderPng));

    /// <summary>Same length and the same bytes (two empty arrays are equivalent).</summary>
    public static bool Equivalent(byte[] bytes1, byte[] bytes2) => bytes1.AsSpan().SequenceEqual(bytes2);
}
