namespace Zefrin.Game.Framework;

/// <summary>The three single vibration pulses of the device.</summary>
public enum VibrationPulse
{
    Weak,
    Normal,
    Strong,
}
