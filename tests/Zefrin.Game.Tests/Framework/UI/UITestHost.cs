using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Framework.UI;

/// <summary>
/// A headless host with a sound manager (recording backend) handed to the host's services as its sound, and one scene
/// holding a full-screen canvas; the boxes and presses come from the shared <see cref="UITestScene"/>.
/// </summary>
internal static class UITestHost
{
    public static readonly string[] Effects = { "Sounds/SE/se_01_button", "Sounds/SE/se_27_cancel", "Sounds/SE/se_up", "Sounds/SE/se_02_coin_get_c" };

    public static HeadlessHost Run(params GameObject[] children)
    {
        var loader = new DictionaryClipLoader();
        foreach (var path in Effects) loader.Add(new AudioClip(path, new float[441]));
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = loader });
        var sound = new SoundManager();
        FrameworkFixture.Spawn(host, "DontDestroyObject", sound);
        GameServices.Install(new GameServices(host, new GameServicesOptions { Sound = sound }));
        var canvas = UITestScene.Canvas();
        foreach (var c in children) canvas.Children.Add(c);
        return UITestScene.Load(host, "S", canvas);
    }

    public static List<string> Played(HeadlessHost host) => host.AudioRecorder!.PlayedPaths.ToList();
}
