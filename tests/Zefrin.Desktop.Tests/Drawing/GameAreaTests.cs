/*
 * Checks that GameArea.Fit gives the game the whole window at any aspect ratio, without bars.
 */
using Zefrin.Engine.Raylib.Drawing;

namespace Zefrin.Desktop.Tests.Drawing;

public class GameAreaTests
{
    [Theory]
    [InlineData(540, 960)]   // portrait
    [InlineData(400, 700)]
    [InlineData(1080, 2340)] // tall 9:19.5
    [InlineData(1920, 1080)] // landscape full screen
    [InlineData(2560, 1080)] // 21:9
    public void The_game_fills_the_window_at_every_shape(int w, int h)
    {
        var area = GameArea.Fit(w, h);
        Assert.Equal(new GameArea(0, 0, w, h), area);
        Assert.True(area.Contains(0, 0));
        Assert.True(area.Contains(w - 1, h - 1));
        // The far edge is exclusive: in a 540 wide window the last column inside is 539.
        Assert.False(area.Contains(w, h - 1));
    }
}
