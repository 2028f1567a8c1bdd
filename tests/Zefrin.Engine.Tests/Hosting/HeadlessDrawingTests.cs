/*
 * Checks that a HeadlessHost builds a draw list only while BuildsDrawList is on. The Scene helper
 * loads a camera and one sprite into whichever host it is given and steps three frames, so the
 * flag's value on entry decides whether those frames are recorded.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Tests.Hosting;

public class HeadlessDrawingTests
{
    private static HeadlessHost Scene(HeadlessHost host)
    {
        host.Scenes.Register("S", scene =>
        {
            scene.Add(new GameObject("Camera") { Components = { new Camera { OrthographicSize = 6 } } });
            scene.Add(new GameObject("Ball") { Components = { new SpriteRenderer { Sprite = new Sprite("Art/Sample/ball", 100, 100) } } });
        });
        host.Scenes.LoadSceneAsync("S");
        host.Step(3);
        return host;
    }

    [Fact]
    public void A_headless_host_draws_only_when_asked_and_says_so_when_the_drawing_is_read_unasked()
    {
        var quiet = Scene(new HeadlessHost());
        Assert.Equal(0, quiet.Recorder.FramesRendered);
        Assert.Null(quiet.Recorder.Last);
        // Reading LastDraw with nothing recorded throws, whereas Recorder.Last just gives null.
        Assert.Throws<InvalidOperationException>(() => quiet.LastDraw);

        // Switching on midway counts from here: one more step gives 1 rendered frame, not 4.
        quiet.BuildsDrawList = true;
        quiet.Step();
        Assert.Equal(1, quiet.Recorder.FramesRendered);
        Assert.Contains(quiet.LastDraw.AllCommands, c => c.Sprite?.Path == "Art/Sample/ball");

        var drawing = Scene(new HeadlessHost { BuildsDrawList = true });
        Assert.Equal(3, drawing.Recorder.FramesRendered);
        Assert.Contains(drawing.LastDraw.AllCommands, c => c.Sprite?.Path == "Art/Sample/ball");
    }
}
