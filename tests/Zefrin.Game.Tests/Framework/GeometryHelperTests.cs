/*
 * Pins the results of the transform, vector and colour helpers on small trees and hand-picked
 * values, without a host. The searches return whether they found something and pass the match to a
 * callback, so the tests capture it in a local and check both. Marks are told apart by reference,
 * which makes the order of a search visible.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class GeometryHelperTests
{
    private sealed class Mark : Component
    {
    }

    [Fact]
    public void FindChildrensComponent_searches_direct_children_before_grandchildren()
    {
        // This mark lies under the first child, so a depth-first search would meet it before the
        // one on the second child. Finding second proves that a whole level is searched before the
        // next.
        var grand = new Mark();
        var second = new Mark();
        var root = new GameObject("root")
        {
            Children =
            {
                new GameObject("first") { Children = { new GameObject("grand") { Components = { grand } } } },
                new GameObject("second") { Components = { second } },
            },
        };
        Mark? found = null;
        Assert.True(root.Transform.FindChildrensComponent<Mark>(m => found = m));
        Assert.Same(second, found);
    }

    [Fact]
    public void FindAllChildrensComponent_skips_the_root_itself_and_goes_depth_first()
    {
        var own = new Mark();
        var a = new Mark();
        var aa = new Mark();
        var b = new Mark();
        var root = new GameObject("root")
        {
            Components = { own },
            Children =
            {
                new GameObject("a") { Components = { a }, Children = { new GameObject("aa") { Components = { aa } } } },
                new GameObject("b") { Components = { b } },
            },
        };
        var seen = new List<Mark>();
        Assert.True(root.Transform.FindAllChildrensComponent<Mark>(seen.Add));
        // The root's own mark is left out, and aa comes before b; level by level the order would
        // be a, b, aa.
        Assert.Equal(new[] { a, aa, b }, seen);
    }

    [Fact]
    public void Name_searches_and_paths()
    {
        var leaf = new GameObject("leaf");
        var root = new GameObject("Canvas") { Children = { new GameObject("Panel_Main") { Children = { leaf } } } };
        Transform? hit = null;
        Assert.True(leaf.Transform.FindParentByContainsName("Panel", t => hit = t));
        Assert.Equal("Panel_Main", hit!.Name);
        // The exact search must not accept Panel for Panel_Main, which the contains search above
        // does.
        Assert.False(leaf.Transform.FindParentByName("Panel", _ => { }));
        Assert.True(root.Transform.FindChildrensByName("leaf", t => hit = t));
        Assert.Same(leaf.Transform, hit);
        Assert.Equal("Canvas/Panel_Main/leaf", leaf.Transform.GetPath());
        Assert.Equal("Canvas", root.Transform.GetPath());
    }

    /// <summary>
    /// The sign is that of the turn from the argument to the receiver: from (1, 0) to (0, 1) is
    /// counter-clockwise with y up, so the first row gives 90 and the swapped one -90.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0, 90)]
    [InlineData(1, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, 0)]
    public void TargetAngle_is_positive_counter_clockwise_and_zero_for_a_zero_vector(float vx, float vy, float tx, float ty, float expected) =>
        Assert.Equal(expected, new Vector2(vx, vy).TargetAngle(new Vector2(tx, ty)), 4);

    [Fact]
    public void Near_checks_treat_a_negative_max_as_its_absolute_value()
    {
        Assert.True(new Vector3(0, 0, 0).NearCheck(new Vector3(1, 0, 0), -1.5f));
        // The distance is exactly 1 and the limit is 1 after dropping the sign, so the limit
        // itself still counts as near.
        Assert.True(new Vector2(0, 0).NearCheck(new Vector2(0, 1), -1f));
        Assert.False(new Vector3(0, 0, 0).NearCheck(new Vector3(3, 0, 0), 1f, 2f));
    }

    [Fact]
    public void Color_and_vector_helpers()
    {
        Assert.Equal("#FF0000", Color.Red.ToColorCode());
        // Channels are added and capped at 1: red 0.8 + 0.5 gives 1, blue 0.25 + 0.25 gives 0.5.
        Assert.Equal(new Color(1, 1, 0.5f, 1), new Color(0.8f, 0.5f, 0.25f, 1).Add(new Color(0.5f, 0.5f, 0.25f, 0.5f)));
        // Halves go to the even neighbour: 0.5 becomes 0, while 1.5 and 2.5 both become 2.
        Assert.Equal(new Vector3(0, 2, 2), new Vector3(0.5f, 1.5f, 2.5f).Round(Vector3.Zero));
        Assert.Equal(new Vector3(0, 1, 0), new Vector3(float.NaN, 1, float.NaN).FixIfNaN());
        var b = new Vector3(0, 1, 0);
        // Both vectors have length 1, and the tie goes to the argument. A minimum taken per
        // component would give (0, 0, 0).
        Assert.Equal(b, new Vector3(1, 0, 0).Min(b));
        var r = new Vector2(1, 0).RotateDeg(90);
        // Compared to five decimals, since the cosine of 90 degrees is not exactly zero in
        // floating point.
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(1f, r.Y, 5);
    }

    [Fact]
    public void AddChildKeepState_under_a_rotated_scaled_parent_keeps_world_place_and_local_scale_numbers()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(2, 3, 0);
        parent.Transform.LocalRotation = MathUtil.RotationZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child");
        child.Transform.LocalPosition = new Vector3(5, 1, 0);
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The child's world offset from the parent is (3, -2); the parent's turn and scale must be
        // undone in its local position for it to stay at (5, 1).
        parent.Transform.AddChildKeepState(child.Transform);
        Assert.Equal(5f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        // Only the place is kept: the local scale stays 0.5, so under a parent scaled by 2 the
        // child's world scale becomes 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), child.Transform.LocalScale);

        var other = new GameObject("other");
        other.Transform.LocalScale = new Vector3(3, 3, 3);
        parent.Transform.AddChild(other.Transform);
        // Plain AddChild resets instead: the scale of 3 becomes one and the child sits on its
        // parent.
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        Assert.Equal(parent.Transform.Position, other.Transform.Position);
    }
}
