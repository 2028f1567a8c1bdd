namespace Zefrin.Game.Framework;

/// <summary>How the screen is held. A desktop window has no sensor: its shape decides (wider than tall is landscape).</summary>
public enum DeviceOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}
