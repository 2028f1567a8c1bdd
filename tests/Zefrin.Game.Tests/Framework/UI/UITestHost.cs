using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework.UI;

/// <summary>A headless host with a sound manager (recording backend) and one scene holding a full-screen canvas.</summary>
internal static class UITestHost
{
    public static readonly string[] Effects = { "Sounds/SE/se_01_button", "Sounds/SE/se_27_cancel", "Sounds/SE/se_up", "Sounds/SE/se_02_coin_get_c" };

    public static HeadlessHost Run(params GameObject[] children)
    {
        var loader = new DictionaryClipLoader();
        foreach (var path in Effects) loader.Add(new AudioClip(path, new float[441]));
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = loader });
        FrameworkFixture.Spawn(host, "DontDestroyObject", new SoundManager());
        var canvas = new GameObject("Canvas", ui: true) { Components = { new Canvas(), new CanvasScaler { MatchWidthOrHeight = 0f } } };
        foreach (var c in children) canvas.Children.Add(c);
        host.Scenes.Register("S", sc => sc.Add(canvas));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        return host;
    }

    /// <summary>A UI object of <paramref name="size"/> centred at <paramref name="position"/> (canvas units from the bottom-left).</summary>
    public static GameObject Box(string name, Vector2 position, Vector2 size, params Component[] components)
    {
        var go = new GameObject(name, ui: true);
        go.RectTransform.Anchor = Vector2.Zero;
        go.RectTransform.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    public static List<string> Played(HeadlessHost host) => host.AudioRecorder!.PlayedPaths.ToList();
}
