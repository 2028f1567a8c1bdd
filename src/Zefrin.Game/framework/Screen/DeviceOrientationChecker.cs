using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// Follows the screen's shape: on an elongated screen it sets each listed scaler's match and insets the listed
/// cameras; every change of orientation or of the screen's size (a resized window) is told to the listeners.
/// When the screen stops being elongated the scalers get their own match back and the cameras their full view.
/// </summary>
public sealed class DeviceOrientationChecker : Component
{
    /// <summary>What a negative entry of <see cref="autoMatchArray"/> stands for.</summary>
    public const float DefaultAutoMatch = 0.8214286f;

    [Optional("a scene may only want the orientation events")]
    public CanvasScaler[] canvasScalerArray = Array.Empty<CanvasScaler>();
    /// <summary>One match per scaler for an elongated screen; a negative entry stands for <see cref="DefaultAutoMatch"/>.</summary>
    public float[] autoMatchArray = { -1f, 0f };
    [Optional("a desktop window has no notch to keep the world clear of")]
    public Camera[] cameraArray = Array.Empty<Camera>();

    /// <summary>The orientation sensor; a desktop has none (unknown), so the screen's shape decides.</summary>
    public Func<DeviceOrientation> sensor = () => DeviceOrientation.Unknown;

    public event Action<DeviceOrientation>? OnChangeDeviceOrientation;
    public event Action<DeviceOrientation>? OnChangeToDeviceOrientationPortrait;
    public event Action<DeviceOrientation>? OnChangeToDeviceOrientationLandscape;

    [RuntimeState] private DeviceOrientation deviceOrientation = DeviceOrientation.Unknown;
    [RuntimeState] private int screenWidth, screenHeight;
    [RuntimeState] private float[]? ownMatch;

    public DeviceOrientation DeviceOrientation => deviceOrientation;

    protected override void Start()
    {
        ownMatch = canvasScalerArray.Select(s => s.MatchWidthOrHeight).ToArray();
        var size = Screen();
        screenWidth = (int)size.X;
        screenHeight = (int)size.Y;
        deviceOrientation = OrientationFor(sensor(), deviceOrientation, screenWidth, screenHeight, screenWidth, screenHeight, known: false);
        Tell();
    }

    protected override void Update()
    {
        var size = Screen();
        int w = (int)size.X, h = (int)size.Y;
        var o = OrientationFor(sensor(), deviceOrientation, w, h, screenWidth, screenHeight, known: deviceOrientation != DeviceOrientation.Unknown);
        if (o == deviceOrientation && w == screenWidth && h == screenHeight) return;
        deviceOrientation = o;
        screenWidth = w;
        screenHeight = h;
        Tell();
    }

    private Vector2 Screen() => LiveHost.ScreenSize;

    /// <summary>The orientation for a screen of <paramref name="w"/>×<paramref name="h"/>: the screen's proportions override the sensor whenever they disagree.</summary>
    public static DeviceOrientation OrientationFor(DeviceOrientation sensed, DeviceOrientation current, int w, int h, int storedW, int storedH, bool known)
    {
        bool tall = w < h;
        switch (sensed)
        {
            case DeviceOrientation.Portrait:
            case DeviceOrientation.LandscapeLeft:
                return tall ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;
            case DeviceOrientation.PortraitUpsideDown:
                return tall ? DeviceOrientation.PortraitUpsideDown : DeviceOrientation.LandscapeLeft;
            case DeviceOrientation.LandscapeRight:
                return tall ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeRight;
            default:
                if ((int)sensed > 6) return sensed;
                if (!known || current == DeviceOrientation.Unknown || w != storedW || h != storedH)
                    return tall ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;
                return current;
        }
    }

    /// <summary>The camera viewport for an orientation on an elongated screen (the full view otherwise).</summary>
    public static Vector4 ViewportFor(DeviceOrientation orientation, bool narrow)
    {
        if (!narrow) return new Vector4(0, 0, 1, 1);
        return orientation switch
        {
            DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown => Inset(375, 812, top: 44, bottom: 34, left: 0, right: 0),
            DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight => Inset(812, 375, top: 0, bottom: 0, left: 64, right: 64),
            _ => new Vector4(0, 0, 1, 1),
        };
    }

    private static Vector4 Inset(float w, float h, float top, float bottom, float left, float right) =>
        new(left / w, bottom / h, (w - left - right) / w, (h - top - bottom) / h);

    private void Tell()
    {
        bool narrow = ScreenExtensions.IsNarrowScreen(new Vector2(screenWidth, screenHeight));
        for (int i = 0; i < canvasScalerArray.Length; i++)
        {
            var scaler = canvasScalerArray[i];
            if (scaler == null) continue;
            if (narrow)
            {
                if (i >= autoMatchArray.Length)
                    throw new IndexOutOfRangeException(
                        $"{nameof(DeviceOrientationChecker)} on '{GameObject.Name}': autoMatchArray has {autoMatchArray.Length} entries for {canvasScalerArray.Length} scalers.");
                float m = autoMatchArray[i];
                scaler.MatchWidthOrHeight = m < 0f ? DefaultAutoMatch : m;
            }
            else if (ownMatch != null && i < ownMatch.Length)
            {
                scaler.MatchWidthOrHeight = ownMatch[i];
            }
        }
        // a window that stops being elongated gets its full view back rather than keeping a stale inset
        var viewport = ViewportFor(deviceOrientation, narrow);
        foreach (var camera in cameraArray)
            if (camera != null) camera.Viewport = viewport;

        OnChangeDeviceOrientation?.Invoke(deviceOrientation);
        if (deviceOrientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown)
            OnChangeToDeviceOrientationPortrait?.Invoke(deviceOrientation);
        else if (deviceOrientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)
            OnChangeToDeviceOrientationLandscape?.Invoke(deviceOrientation);
    }
}
