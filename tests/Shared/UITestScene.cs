using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Tests.Shared;

/// <summary>
/// The UI tests' scene kit, shared by the engine's and the game's tests: a headless host with one loaded scene
/// holding the given canvases, canvases, boxes and a scripted press.
/// </summary>
internal static class UITestScene
{
    public static HeadlessHost Run(Vector2? screen = null, params GameObject[] roots) => Run("S", screen, roots);

    public static HeadlessHost Run(string scene, Vector2? screen, params GameObject[] roots)
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        if (screen is { } s) host.Recorder.ScreenSize = s;
        return Load(host, scene, roots);
    }

    /// <summary>Loads a scene of <paramref name="roots"/> on <paramref name="host"/> and steps one frame.</summary>
    public static HeadlessHost Load(HeadlessHost host, string scene, params GameObject[] roots)
    {
        host.Scenes.Register(scene, sc => sc.Add(roots));
        host.Scenes.LoadSceneAsync(scene);
        host.Step();
        return host;
    }

    public static GameObject Canvas(string name = "Canvas", int sortOrder = 0, float match = 0f) =>
        new(name, ui: true) { Components = { new Canvas { SortOrder = sortOrder }, new CanvasScaler { MatchWidthOrHeight = match } } };

    /// <summary>A UI object of <paramref name="size"/> centred at <paramref name="position"/> of a full-screen parent.</summary>
    public static GameObject Box(string name, Vector2 position, Vector2 size, params Component[] components)
    {
        var go = new GameObject(name, ui: true);
        var rt = go.RectTransform;
        rt.Anchor = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    /// <summary>Press on one frame, release on a later one, at screen pixels.</summary>
    public static void PressRelease(HeadlessHost host, Vector2 down, Vector2 up, int framesBetween = 1)
    {
        long f = host.Time.FrameCount + 1;
        host.Script.PressOnFrame(f, down);
        host.Step();
        host.Script.Position = up;
        host.Step(framesBetween);
        host.Script.ReleaseOnFrame(host.Time.FrameCount + 1);
        host.Step();
    }
}
