using Zefrin.Engine.Core;

namespace Zefrin.Game.Framework;

/// <summary>
/// The game's colours, by name: the navy of its texts and outlines, the coral of its warnings and bonuses, the sun
/// yellow of its highlights, and the sea's foam, mint, sky blue and salmon. Scenes, dialogs and effects take their
/// colours from here, so one change recolours the game.
/// </summary>
public static class Palette
{
    public static readonly Color Navy = Color.Hex("#1B2A4A");
    public static readonly Color Coral = Color.Hex("#FF6F61");
    public static readonly Color Sun = Color.Hex("#FFD23F");
    public static readonly Color Foam = Color.Hex("#A8E6F2");
    public static readonly Color Mint = Color.Hex("#7FDCCB");
    public static readonly Color SkyBlue = Color.Hex("#2FA3D9");
    public static readonly Color Salmon = Color.Hex("#FF9A8B");
}
