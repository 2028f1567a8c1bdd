namespace Zefrin.Engine.Rendering;

/// <summary>
/// The shaders a picture can be drawn with, by name. Both backends offer the same two: the plain sprite shader, and
/// the wash-out shader that moves a picture towards white (or darkens it) by the draw's <c>Power</c>. A renderer or
/// a UI picture without a shader name draws as the wash-out one does, at the plain one's cost while its power is 0.5.
/// </summary>
public static class SpriteShaders
{
    /// <summary>The plain sprite shader: the picture as it is, whatever its power.</summary>
    public const string DefaultName = "Sprites/Default";

    /// <summary>The wash-out shader: the picture as it is at power 0.5, white at 1, darker below 0.5.</summary>
    public const string WashOutName = "Sprites/WashOut";

    /// <summary>Every name the backends offer.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { DefaultName, WashOutName };

    /// <summary>Whether a shader named <paramref name="name"/> exists (names are exact).</summary>
    public static bool Exists(string? name) => name is DefaultName or WashOutName;

    /// <summary>
    /// The wash-out a draw command carries for a picture of <paramref name="power"/> drawn with the shader named
    /// <paramref name="shaderName"/>: the plain shader has none (0.5); no name or an unknown one keeps the power.
    /// </summary>
    public static float PowerFor(string? shaderName, float power) => shaderName == DefaultName ? 0.5f : power;
}
