using Zefrin.Engine.Raylib.Drawing;

namespace Zefrin.Desktop.Tests.Drawing;

public class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)]    // portrait: the whole window
    [InlineData(600, 800, 0, 600)]    // exactly 3:4
    [InlineData(1920, 1080, 555, 810)] // landscape full screen: centred 3:4 with bars
    [InlineData(1000, 400, 350, 300)]
    public void Wide_windows_show_the_game_centred_at_three_to_four(int w, int h, int x, int width)
    {
        var area = GameArea.Fit(w, h);
        Assert.Equal(new GameArea(x, 0, width, h), area);
        Assert.True(area.Contains(x, 0));
        Assert.False(area.Contains(x - 1, 0));
    }
}
