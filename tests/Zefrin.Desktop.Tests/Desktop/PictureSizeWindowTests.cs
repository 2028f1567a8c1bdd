using System.Text.Json;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The shipped game in a window draws no picture much larger than its texture: the far planets scaled up on their
/// objects, the title's backdrop stretched over a wide window are made for the size they are drawn at. Needs a
/// display (e.g. under <c>xvfb-run dotnet test</c>).
/// </summary>
[Collection(WindowCollection.Name)]
public class PictureSizeWindowTests
{
    [Theory]
    [InlineData("Main", "540x960", "Art/Sky/Objects/Planet_Moon,Art/Sky/Objects/Planet_Ringed")]
    [InlineData("Main", "1920x1080", "Art/Sky/Objects/Planet_Moon,Art/Sky/Objects/Planet_Ringed")]
    [InlineData("Title", "1920x1080", "Art/Title/Sea")]
    public async Task No_picture_is_drawn_much_larger_than_its_texture(string scene, string size, string enlarged)
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-crisp-");
        var report = dir.File("report.json");
        var run = await GameProcess.RunAsync(GameProcess.Zefrin(dir, "--scene", scene, "--exit-after", "2", "--mute",
            "--data-dir", dir.File("data"), "--report", report, "--window", size), TimeSpan.FromSeconds(90));
        run.AssertEndedCleanly();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var soft = doc.RootElement.GetProperty("softPictures").EnumerateObject().Select(p => $"{p.Name} ×{p.Value}").ToList();
        Assert.True(soft.Count == 0, "drawn larger than their textures: " + string.Join(", ", soft));
        var made = doc.RootElement.GetProperty("enlargedPictures").EnumerateObject().Select(p => p.Name).ToHashSet();
        Assert.Subset(made, enlarged.Split(',').ToHashSet());
    }
}
