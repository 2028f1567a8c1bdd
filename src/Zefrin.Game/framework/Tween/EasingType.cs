namespace Zefrin.Game.Framework;

/// <summary>How a tween's progress is shaped: as it is, or through the smooth 3t² − 2t³ curve.</summary>
public enum EasingType
{
    Linear = 0,
    Smooth = 1,
}
