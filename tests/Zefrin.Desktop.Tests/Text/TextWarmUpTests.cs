using Zefrin.Engine.Raylib.Drawing;
using Zefrin.Engine.Raylib.Text;

namespace Zefrin.Desktop.Tests.Text;

public class TextWarmUpTests
{
    /// <summary>
    /// The runner runs the text path ahead on a worker before any window exists: it must need no window, no GL and no
    /// backend, and draw real glyphs with every shipped face.
    /// </summary>
    [Fact]
    public async Task The_text_path_runs_on_a_worker_without_a_window()
    {
        using var fonts = new FontLibrary(Path.Combine(RepoPaths.Content, "Fonts"));
        Assert.NotEmpty(fonts.Faces);
        await Task.Run(() => RaylibRenderBackend.WarmUpTextPath(fonts));
        Assert.All(fonts.Faces, face =>
        {
            Assert.True(face.AtlasFor(32f).PageCount > 0, $"{face.File}: no glyph was drawn");
            Assert.True(face.AtlasFor(32f, 0.1f).PageCount > 0, $"{face.File}: no outlined glyph was drawn");
        });
    }
}
