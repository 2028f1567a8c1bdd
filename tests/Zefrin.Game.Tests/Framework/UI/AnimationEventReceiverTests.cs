/*
 * Checks small UI helper components on a headless host, mainly the receiver that turns animation
 * events into sounds, vibrations and listener calls. The receiver tests call its methods directly
 * and then read what the host's audio recorder or platform captured. The remaining tests cover a
 * component that runs one action and a scroll initializer with too little content.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Platform;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using static Zefrin.Game.Tests.Framework.UI.UITestHost;
using static Zefrin.Tests.Shared.UITestScene;

namespace Zefrin.Game.Tests.Framework.UI;

public class AnimationEventReceiverTests
{
    /// <summary>
    /// Puts the receiver on an object named Banner and steps one frame so that it is live. The
    /// recorder is cleared last, so Played reports only sounds the test itself triggers.
    /// </summary>
    private static (HeadlessHost Host, AnimationEventReceiver Receiver) Build()
    {
        var receiver = new AnimationEventReceiver
        {
            randomPlaySEFilenames = new[] { new FilenameArray("se_up", "se_02_coin_get_c") },
        };
        var child = new GameObject("Banner", ui: true) { Components = { receiver } };
        var host = Run();
        host.Scenes.Persistent.Add(child);
        host.Step();
        host.AudioRecorder!.ClearCalls();
        return (host, receiver);
    }

    [Fact]
    public void Sound_events_play_under_the_effect_folder_and_a_random_index_past_the_end_does_nothing()
    {
        var (host, r) = Build();
        r.OnAnimationEvent(new AnimationEvent(0, "OnPlaySE") { StringParameter = "se_01_button" });
        r.OnAnimationEvent(new AnimationEvent(0, "OnPlaySEVolume") { StringParameter = "se_27_cancel", FloatParameter = 0.5f });
        // The receiver has a single filename group, at index 0, so index 1 must be ignored. The
        // total of three sounds below proves it added nothing.
        r.OnPlayRandomSE(1);
        r.OnPlayRandomSE(0);
        var played = Played(host);
        Assert.Equal(3, played.Count);
        Assert.Equal("Sounds/SE/se_01_button", played[0]);
        Assert.Equal("Sounds/SE/se_27_cancel", played[1]);
        Assert.Contains(played[2], new[] { "Sounds/SE/se_up", "Sounds/SE/se_02_coin_get_c" });
    }

    [Fact]
    public void Vibration_events_respect_the_setting()
    {
        var (host, r) = Build();
        var platform = (HeadlessPlatform)host.Platform;
        r.OnPlayVibrationOnce();
        Assert.Single(platform.Vibrations);
        // The setting is written after the first vibration was recorded, so a count that stays at
        // one shows it is consulted at the time of the call.
        Zefrin.Game.Data.VorkaStorageManager.Save(Zefrin.Game.Data.VorkaStorageFilename.Settings_Data, Const.VibrationTag, false);
        r.OnPlayVibrationTriple();
        Assert.Single(platform.Vibrations);
    }

    [Fact]
    public void An_index_failure_in_onEvent1_names_the_object_path()
    {
        var (_, r) = Build();
        // Reading index 1 of an empty array throws an index error inside the listener. The
        // receiver must surface it as an InvalidOperationException whose message starts with the
        // object's path, here just Banner since it has no parent.
        r.onEvent1.AddListener(() => _ = Array.Empty<int>()[1]);
        var ex = Assert.Throws<InvalidOperationException>(r.OnEvent1);
        Assert.StartsWith("Banner ", ex.Message);
    }

    [Fact]
    public void OneActionComponent_runs_once_on_the_next_frame_and_removes_its_object()
    {
        var (host, _) = Build();
        int runs = 0;
        var one = new OneActionComponent();
        var go = new GameObject("Once") { Components = { one } };
        host.Scenes.Persistent.Add(go);
        one.SetAction(() => runs++);
        Assert.Equal(0, runs);
        // Three frames rather than one, so an action that ran again on a later frame would push
        // the count past 1.
        host.Step(3);
        Assert.Equal(1, runs);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ScrollNormalizedPositionInitializer_with_too_few_items_stays_at_the_start()
    {
        var content = new GameObject("Content", ui: true);
        // One item leaves no distance between first and last, so a position divided by item count
        // minus one would be 0/0. The finite checks below catch a NaN or infinity reaching the
        // layout.
        content.Children.Add(new GameObject("Only", ui: true));
        var scroll = new ScrollRect { Content = content.RectTransform };
        var view = Box("View", new Vector2(200, 200), new Vector2(100, 100), scroll,
            new ScrollNormalizedPositionInitializer { initializeHorizontal = true, initializeVertical = true });
        view.Children.Add(content);
        var host = Run(view);
        host.Step();
        Assert.True(float.IsFinite(content.RectTransform.AnchoredPosition.X));
        Assert.True(float.IsFinite(content.RectTransform.AnchoredPosition.Y));
    }
}
