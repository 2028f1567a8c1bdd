/*
 * Opens the title, tutorial and main scenes in turn and checks the boat in each: which pictures
 * its parts show, whether the idle poses are active, and whether the fishing line starts at the
 * tip of the rod picture. Each case opens its own host and folder. The finally block shuts the
 * host down first and then deletes the folder, also when an assertion fails.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Scenes;
using Zefrin.Game.Tests.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Scenes;

/// <summary>The boat with the father and the daughter, as every scene that shows them ships it.</summary>
public class FamilyBoatTests
{
    [Theory]
    [InlineData("Title")]
    [InlineData("Tutorial")]
    [InlineData("Main")]
    public void The_family_stands_aboard_and_the_line_leaves_the_rod_at_its_tip(string scene)
    {
        var (host, folder) = AssembledScenes.Open(scene);
        try
        {
            var boat = host.FindAll<Transform>().Single(t => t.Name == "Boat" && t.GameObject.ActiveInHierarchy && t.Find("Hull") != null);
            // Follows the path one child at a time. A missing step gives null, which is carried to
            // the end, so the exception names the whole path.
            Transform Part(string path) => path.Split('/').Aggregate((Transform?)boat, (t, name) => t?.Find(name))
                ?? throw new Xunit.Sdk.XunitException($"{scene}: no Boat/{path}");
            string? Picture(string path) => Part(path).GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Path;
            Assert.Equal("Art/Characters/Boat/Boat", Picture("Hull"));
            Assert.Equal("Art/Characters/Father/Father_Idle", Picture("Father/Idle"));
            Assert.Equal("Art/Characters/Daughter/Daughter_Idle", Picture("Daughter/Idle"));
            Assert.True(Part("Father/Idle").GameObject.ActiveInHierarchy && Part("Daughter/Idle").GameObject.ActiveInHierarchy,
                $"{scene}: the idle poses show");

            var rod = Part("Father/RodArm");
            var picture = rod.GameObject.GetComponent<SpriteRenderer>()!.Sprite!;
            // the rod picture's tip, (334, 60) pixels from its lower-left corner (content/Art/README.md)
            var tip = new Vector2(3.34f, 0.60f) - picture.Pivot * picture.Size;
            var anchor = scene == "Title" ? host.FindFirst<TitleFishingLine>()!.Tip! : host.FindFirst<FishingLine>()!.tip!;
            // The anchor is taken into the rod's own space, so the rod's place and rotation drop
            // out and it compares directly with the tip measured from the pivot.
            var start = rod.InverseTransformPoint(anchor.Position);
            Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), tip) < 0.05f, $"{scene}: the line starts at {start}, the tip is at {tip}");
        }
        finally
        {
            host.Shutdown();
            MainSceneRun.DeleteFolder(folder);
        }
    }
}
