using System.Numerics;
using Zefrin.Engine.UI;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>What the player reads on the shipped dialogs stays on its buttons and panels and clear of its neighbours.</summary>
public class DialogLayoutTests
{
    /// <summary>
    /// The video offer's words (caption, amount, rate) lie on the button's face, neither on its dark lower edge nor on
    /// its upper outline, and none covers another.
    /// </summary>
    [Theory]
    [InlineData("result")]
    [InlineData("comeback")]
    public void The_video_offer_shows_its_caption_amount_and_rate_on_the_button_face_apart(string dialog)
    {
        using var run = dialog == "result"
            ? new MainSceneRun(levels: new[] { 2, 1, 1, 1 })
            : new MainSceneRun(levels: new[] { 2, 1, 1, 3 }, prepare: d => d.comebackBonusTimeDiff = 3600f);
        Button video;
        if (dialog == "result")
        {
            run.UntilWaiting();
            run.ThrowToResult();
            video = run.OpenResultDialog().showAdButton!;
        }
        else
        {
            run.Until(() => run.Host.FindFirst<ComebackBonusConfirmDialogManager>() != null, "the comeback bonus dialog", 5);
            run.Host.StepSeconds(1);
            video = run.Host.FindFirst<ComebackBonusConfirmDialogManager>()!.yesButton!;
        }

        var button = ScreenRects.ScreenRect(video);
        float height = button.W - button.Y;
        // the picture's face: its outline and highlight above, its darker band below (of the 120 high picture)
        var face = new Vector4(button.X + height * 0.04f, button.Y + height * 20f / 120f, button.Z - height * 0.04f, button.W - height * 8f / 120f);
        var words = new List<Text>();
        video.GameObject.GetComponentsInChildren(words, includeInactive: false);
        Assert.Equal(new[] { "Amount", "Caption", "Rate" }, words.Select(w => w.GameObject.Name).Order());
        var rects = words.Select(w => (w.GameObject.Name, Rect: ScreenRects.ScreenRect(w))).ToList();
        foreach (var (name, r) in rects)
            Assert.True(r.X >= face.X - 0.5f && r.Y >= face.Y - 0.5f && r.Z <= face.Z + 0.5f && r.W <= face.W + 0.5f,
                $"{name} {r} leaves the button's face {face}");
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(ScreenRects.Overlap(ra, rb), $"{a} {ra} covers {b} {rb}");
    }
}
