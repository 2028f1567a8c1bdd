using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;
using static Zefrin.Game.Scenes.UiBuilder;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The opening story: a few illustrated pages of the father and daughter, each caption revealed letter by letter.
/// A tap finishes the caption, the next tap turns the page; after the last page the opening ends.
/// </summary>
public static class OpeningScene
{
    public const int NextHintId = 9106;

    /// <summary>The story's pages: a picture each (750×600) and its caption id.</summary>
    public static readonly (int CaptionId, string Picture)[] Pages =
    {
        (9101, "Art/Story/Story_1"),
        (9102, "Art/Story/Story_2"),
        (9103, "Art/Story/Story_3"),
        (9104, "Art/Story/Story_4"),
        (9105, "Art/Story/Story_5"),
    };

    public static void Build(Scene scene, GameServices services)
    {
        var host = scene.Host;
        var manager = new OpeningManager();
        var caption = new TextWithCaptionSpeed
        {
            Font = services.Font,
            FontSize = 38,
            Color = Palette.Navy,
            Alignment = Engine.Rendering.TextAnchor.UpperLeft,
            RaycastTarget = false,
        };
        var story = new OpeningStory { caption = caption, manager = manager };
        var pages = new List<GameObject>();
        foreach (var (_, picture) in Pages)
        {
            var page = At(picture[(picture.LastIndexOf('/') + 1)..], new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(750, 600),
                Picture(host, picture));
            page.SetActive(false);
            pages.Add(page);
        }
        story.pages = pages.ToArray();
        var canvas = Canvas("OpeningCanvas", 0,
            Stretch("Sky", Picture(host, "Art/Title/Sky")),
            At("Sea", new Vector2(0.5f, 0f), new Vector2(0, 280), new Vector2(750, 560), Picture(host, "Art/Title/Sea")));
        foreach (var p in pages) canvas.Children.Add(p);
        canvas.Children.Add(At("CaptionBox", new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(690, 300),
            Picture(host, "Art/UI/Panel", sliced: true)));
        canvas.Children.Add(At("Caption", new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(620, 240), caption));
        canvas.Children.Add(At("Next", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(600, 50),
            Word(services, NextHintId, 28, Color.Hex("#FFFFFF"))));
        scene.Add(new GameObject("OpeningManager") { Components = { manager, story } }, canvas);
    }
}
