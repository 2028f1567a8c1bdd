namespace Zefrin.Game.Framework;

/// <summary>The three sound channels.</summary>
public enum SoundType
{
    BGM = 0,
    SE = 1,
    Voice = 2,
}
