using Zefrin.Engine.Platform;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>The device's pulses and the player's vibration setting.</summary>
public interface IVibration
{
    /// <summary>The player's vibration setting (default on).</summary>
    bool IsEnabled { get; }

    /// <summary>One pulse; it always vibrates (the caller has asked <see cref="IsEnabled"/>).</summary>
    void Play(VibrationType type);
}

/// <summary>The machine's vibration (gamepad rumble on the desktop) behind the setting kept in the settings file.</summary>
public sealed class DeviceVibration(IPlatform platform, Func<VorkaStorage?> settings) : IVibration
{
    public bool IsEnabled => settings() is not { } storage || storage.LoadOrDefault(VorkaStorageFilename.Settings_Data, Const.VibrationTag, true);

    public void Play(VibrationType type) => NativeUtils.PlayVibration(platform, type);
}
