using Zefrin.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Window;

/// <summary>
/// The window's vibration: each accepted request rumbles the first connected gamepad (both motors at the request's
/// strength, for its length) through raylib; without a gamepad nothing happens, silently.
/// </summary>
public static class GamepadRumble
{
    /// <summary>Hands the platform's vibrations to the gamepad; main thread (the window's).</summary>
    public static void Attach(IPlatform platform) => platform.VibrationRequested += Play;

    public static void Play(VibrationRequest request)
    {
        int pad = RaylibInput.ConnectedGamepad();
        if (pad < 0) return;
        RL.SetGamepadVibration(pad, request.Strength, request.Strength, request.Seconds);
    }
}
