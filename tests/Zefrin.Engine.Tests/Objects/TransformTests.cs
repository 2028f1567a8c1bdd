/*
 * Checks the transform hierarchy on bare game objects, with no host or scene: conversion between
 * local and world space when the parent changes, the range of Euler angles read back, and the
 * order of siblings. Expected values are worked out by hand from the parent's position, rotation
 * and scale.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Tests.Objects;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_under_a_rotated_scaled_parent_keeps_world_position_and_rotation()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalRotation = MathUtil.RotationZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var child = new GameObject("child");
        child.Transform.LocalPosition = new Vector3(5, 3, 0);
        child.Transform.LocalRotation = MathUtil.RotationZ(30);
        child.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        // Keeping the world position means the local one is solved anew. The offset from the
        // parent is (5,3) − (2,1) = (3,2); turned back by 90° it is (2,−3), and divided by the
        // scale of 2 it is (1,−1.5).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(5, 3, 0), child.Transform.Position);
        Assert.Equal(30f, child.Transform.EulerAngles.Z, 3);
        Assert.Equal(300f, child.Transform.LocalEulerAngles.Z, 3);   // 30 − 90, read back in 0..360
        // The local scale is left as it was, not divided by the parent's 2, so only position and
        // rotation are preserved in the world.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), child.Transform.LocalScale);
        Near(new Vector3(1, -1.5f, 0), child.Transform.LocalPosition);

        var other = new GameObject("other");
        // With worldPositionStays false, the local values are kept and the parent's transform
        // applies on top of them.
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(2, 3, 0), other.Transform.Position);       // (1,0) scaled ×2, turned 90°, moved
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(other.Transform.Position));

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(5, 3, 0), child.Transform.Position);
        // With no parent, local and world rotation are the same, so the 300° read under the parent
        // is 30° again.
        Assert.Equal(30f, child.Transform.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, -90f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, 450f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -360f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 30f, 0f, 0f)]
    [InlineData(0f, -45f, 0f, 0f, 315f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var go = new GameObject();
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var e = go.Transform.LocalEulerAngles;
        foreach (var (got, want) in new[] { (e.X, ex), (e.Y, ey), (e.Z, ez) })
        {
            Assert.InRange(got, 0f, 360f);
            float diff = MathF.Abs(got - want);
            // Angles are compared around the circle: rounding may bring 0 back as 359.999, which
            // is a difference of nearly 360 and still counts as a match.
            Assert.True(diff < 0.01f || MathF.Abs(diff - 360f) < 0.01f, $"{e} vs ({ex}, {ey}, {ez})");
        }
    }

    [Fact]
    public void Sibling_index_is_clamped_and_last_sibling_moves_to_the_end()
    {
        var root = new GameObject("root") { Children = { new GameObject("a"), new GameObject("b"), new GameObject("c") } };
        var a = root.Transform.GetChild(0);
        // With three children the valid indexes are 0 to 2, so 99 becomes 2 and −5 becomes 0.
        a.SetSiblingIndex(99);
        Assert.Equal(2, a.GetSiblingIndex());
        a.SetSiblingIndex(-5);
        Assert.Equal(0, a.GetSiblingIndex());
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, root.Children.Select(g => g.Name));
    }
}
