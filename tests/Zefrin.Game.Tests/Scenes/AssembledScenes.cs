using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Scenes;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Scenes;

/// <summary>Every scene the game ships, opened on its own by the real game entry on a headless host.</summary>
internal static class AssembledScenes
{
    /// <summary>The scenes a player can reach: the flow's screens and every dialog.</summary>
    public static readonly GameScenes[] All =
    {
        GameScenes.Title, GameScenes.Opening, GameScenes.Tutorial, GameScenes.Main,
        GameScenes.TutorialFallDialog, GameScenes.ResultDialog, GameScenes.ComebackBonusConfirmDialog, GameScenes.SettingsDialog,
        GameScenes.LineDialog, GameScenes.PauseDialog, GameScenes.ShareDialog, GameScenes.DailyBonusDialog, GameScenes.MissionDialog,
        GameScenes.ReviewRequestDialog, GameScenes.RankingDialog, GameScenes.SaveFailedDialog, GameScenes.VersionUpDialog,
        GameScenes.ApplicationExitConfirmDialog,
    };

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var s in All) data.Add(s.ToString());
        return data;
    }

    /// <summary>Opens <paramref name="scene"/> as the first scene and runs a few frames, so everything has woken.</summary>
    public static (HeadlessHost Host, string Folder) Open(string scene)
    {
        string folder = MainSceneRun.NewFolder();
        var host = new HeadlessHost(7, services: new HostOptions { DataFolder = folder });
        new ZefrinGameEntry().Start(host, new LaunchSettings { DataFolder = folder, StartScene = scene, Headless = true });
        Assert.True(host.RunUntil(() => host.Scenes.Loaded.Any(s => s.Name == scene), 120), $"the scene {scene} did not load");
        host.Step(5);
        return (host, folder);
    }

    /// <summary>Every object of the loaded scenes and the persistent scene, inactive ones included.</summary>
    public static IEnumerable<(string Scene, GameObject Object)> Objects(GameHost host)
    {
        foreach (var scene in host.Scenes.Loaded.Append(host.Scenes.Persistent))
            foreach (var root in scene.RootObjects)
                foreach (var go in Walk(root))
                    yield return (scene.Name, go);
    }

    public static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            foreach (var d in Walk(go.Transform.GetChild(i).GameObject))
                yield return d;
    }

    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
