using Zefrin.Engine.Platform;

namespace Zefrin.Game.Framework;

/// <summary>
/// The game's calls into the machine: one short vibration per pulse, of the lengths below, at full strength (the
/// desktop plays it as gamepad rumble when a gamepad is connected, and nothing otherwise). These calls always vibrate;
/// the callers ask the vibration setting first. The other device calls have their desktop meaning elsewhere: the
/// window size comes from the window, the orientation is the window's shape (<see cref="DeviceOrientation"/>), and
/// alerts are the game's own modal dialog.
/// </summary>
public static class NativeUtils
{
    /// <summary>The length of the single vibration of each pulse ("double" and "triple" are names only).</summary>
    public static int Milliseconds(VibrationType type) => type switch
    {
        VibrationType.Once => 10,
        VibrationType.OnceStrong => 100,
        VibrationType.OnceWeak => 5,
        VibrationType.DoubleStrong => 200,
        VibrationType.DoubleWeak => 50,
        VibrationType.Triple => 10,
        _ => 0,
    };

    /// <summary>The pulse of each strength of the flight.</summary>
    public static VibrationType ForPulse(VibrationPulse pulse) => pulse switch
    {
        VibrationPulse.Weak => VibrationType.OnceWeak,
        VibrationPulse.Strong => VibrationType.OnceStrong,
        _ => VibrationType.Once,
    };

    /// <summary>The one pulse a vibration switch plays when it is turned on, so the player feels it.</summary>
    public const VibrationType TestPulse = VibrationType.Once;

    /// <summary>One vibration of the pulse's length; <see cref="VibrationType.None"/> and unknown values do nothing.</summary>
    public static void PlayVibration(IPlatform? platform, VibrationType type)
    {
        int ms = Milliseconds(type);
        if (ms > 0) platform?.Vibrate(ms / 1000f, 1f);
    }

    public static void PlayVibrationOnce(IPlatform? platform) => PlayVibration(platform, VibrationType.Once);
    public static void PlayVibrationOnceStrong(IPlatform? platform) => PlayVibration(platform, VibrationType.OnceStrong);
    public static void PlayVibrationOnceWeak(IPlatform? platform) => PlayVibration(platform, VibrationType.OnceWeak);
    public static void PlayVibrationDoubleStrong(IPlatform? platform) => PlayVibration(platform, VibrationType.DoubleStrong);
    public static void PlayVibrationDoubleWeak(IPlatform? platform) => PlayVibration(platform, VibrationType.DoubleWeak);
    public static void PlayVibrationTriple(IPlatform? platform) => PlayVibration(platform, VibrationType.Triple);

    /// <summary>The switch's test pulse: played even while the platform's own gate is still closed from before the switch.</summary>
    public static void PlayTestPulse(IPlatform platform)
    {
        bool was = platform.VibrationEnabled;
        platform.VibrationEnabled = true;
        PlayVibration(platform, TestPulse);
        platform.VibrationEnabled = was;
    }
}
