/*
 * Exercises the 2D physics queries (circle casts, rays, overlaps, point tests and the camera ray)
 * on a headless host, with expected numbers worked out from simple geometry. A test starts with
 * Live, which gives it a host and an already loaded, empty scene, and then fills that scene,
 * mostly through Add. Queries go through host.Physics, so a collider must belong to the host's
 * scene before it can be found. The order in which objects are added matters, because it settles
 * ties and the order of overlap results.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;

namespace Zefrin.Engine.Tests.Physics;

public class CircleCastTests
{
    /// <summary>
    /// Loading is only requested by LoadSceneAsync; the registered callback, which captures the
    /// scene, runs during the Step. Without that Step the returned scene would still be null.
    /// </summary>
    private static (HeadlessHost Host, Zefrin.Engine.Scenes.Scene Scene) Live()
    {
        var host = new HeadlessHost();
        Zefrin.Engine.Scenes.Scene? scene = null;
        host.Scenes.Register("P", s => scene = s);
        host.Scenes.LoadSceneAsync("P");
        host.Step();
        return (host, scene!);
    }

    /// <summary>
    /// Layer and position are set before the object enters the scene. The object has no parent, so
    /// its local position is also its world position. Handing back the collider lets a test compare
    /// hits by identity.
    /// </summary>
    private static T Add<T>(Zefrin.Engine.Scenes.Scene scene, string name, Vector3 position, T collider, int layer = 0) where T : Collider2D
    {
        var go = new GameObject(name) { Components = { collider } };
        go.Layer = layer;
        go.Transform.LocalPosition = position;
        scene.Add(go);
        return collider;
    }

    [Fact]
    public void First_hit_by_distance_with_point_normal_and_fraction()
    {
        var (host, scene) = Live();
        var far = Add(scene, "far", new Vector3(10, 0, 0), new CircleCollider2D { Radius = 1 });
        var near = Add(scene, "near", new Vector3(5, 0, 0), new BoxCollider2D { Size = new Vector2(2, 2) });

        // The box spans x from 4 to 6, so a circle of radius 0.5 first touches it with its centre
        // at 4 − 0.5 = 3.5. Point is on the box's surface at x = 4, while Centroid is the circle's
        // centre at that moment. "far" was added first, so here distance decides and not creation
        // order.
        var hit = host.Physics.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 20f);

        Assert.Same(near, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(3.5f / 20f, hit.Fraction, 4);
        Assert.Equal(new Vector2(4, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(new Vector2(3.5f, 0), hit.Centroid);

        // At y = 5 the path clears both shapes, which reach only y = 1. A miss converts to false.
        var circle = host.Physics.CircleCast(new Vector2(0, 5), 0.5f, Vector2.UnitX, 20f);
        Assert.False(circle);
        // From the other side "far" comes first: its right edge is at 11, contact is at 11.5, and
        // 20 − 11.5 = 8.5. The normal faces back towards the caster, hence +x.
        var onFar = host.Physics.CircleCast(new Vector2(20, 0), 0.5f, -Vector2.UnitX, 20f);
        Assert.Same(far, onFar.Collider);
        Assert.Equal(8.5f, onFar.Distance, 4);
        Assert.Equal(Vector2.UnitX, onFar.Normal);
    }

    [Fact]
    public void Cast_starting_inside_reports_distance_zero_and_ties_go_to_the_first_created()
    {
        var (host, scene) = Live();
        var first = Add(scene, "a", Vector3.Zero, new CircleCollider2D { Radius = 1 });
        Add(scene, "b", Vector3.Zero, new BoxCollider2D());

        // The start lies inside both shapes, so both would report distance 0, and only the order
        // of creation separates them.
        var hit = host.Physics.CircleCast(new Vector2(0.2f, 0), 0.1f, Vector2.UnitX, 10f);
        Assert.Same(first, hit.Collider);
        Assert.Equal(0f, hit.Distance);

        // Two equal boxes side by side at the same distance: the first created wins every time.
        var (host2, scene2) = Live();
        // The two centres mirror each other across the path y = 0, so neither box is reached
        // sooner.
        var left = Add(scene2, "l", new Vector3(5, 0.5f, 0), new BoxCollider2D());
        Add(scene2, "r", new Vector3(5, -0.5f, 0), new BoxCollider2D());
        Assert.Same(left, host2.Physics.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX, 10f).Collider);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]  // zero direction
    [InlineData(1f, 0f, 0f)]   // zero distance
    [InlineData(1f, 0f, -3f)]  // negative distance
    public void Zero_direction_or_distance_is_an_overlap(float dx, float dy, float distance)
    {
        var (host, scene) = Live();
        var c = Add(scene, "c", new Vector3(1, 0, 0), new CircleCollider2D { Radius = 0.5f });
        Add(scene, "far", new Vector3(3, 0, 0), new CircleCollider2D { Radius = 0.5f });

        // The centres are 0.8 apart and the radii add up to 0.9, so the circle overlaps "c" where
        // it stands. "far" is 2.8 away and stays out of reach. From x = −5 nothing overlaps, so
        // the same arguments give a miss rather than a cast to infinity.
        var hit = host.Physics.CircleCast(new Vector2(0.2f, 0), 0.4f, new Vector2(dx, dy), distance);
        Assert.Same(c, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.False(host.Physics.CircleCast(new Vector2(-5, 0), 0.4f, new Vector2(dx, dy), distance));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_are_skipped()
    {
        var (host, scene) = Live();
        var hidden = Add(scene, "hidden", new Vector3(2, 0, 0), new CircleCollider2D());
        var off = Add(scene, "off", new Vector3(3, 0, 0), new CircleCollider2D());
        var gone = Add(scene, "gone", new Vector3(4, 0, 0), new CircleCollider2D());
        var last = Add(scene, "last", new Vector3(6, 0, 0), new CircleCollider2D());
        // Each of the three nearer colliders is taken out in a different way, leaving the one at x
        // = 6 as the only possible hit.
        hidden.GameObject.SetActive(false);
        off.Enabled = false;
        host.DestroyImmediate(gone.GameObject);

        Assert.Same(last, host.Physics.CircleCast(Vector2.Zero, 0.1f, Vector2.UnitX, 10f).Collider);

        // Deactivation is reversible: once active again, the collider at x = 2 is the nearest one.
        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, host.Physics.CircleCast(Vector2.Zero, 0.1f, Vector2.UnitX, 10f).Collider);
    }

    [Fact]
    public void Rotated_and_scaled_box_follows_its_world_transform()
    {
        var (host, scene) = Live();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        scene.Add(parent);
        var box = new BoxCollider2D { Size = new Vector2(1, 1) };
        var go = new GameObject("box") { Components = { box } };
        go.Transform.SetParent(parent.Transform, false);
        // Set after SetParent, so the value counts in the parent's space, where the scale of 2
        // doubles it.
        go.Transform.LocalPosition = new Vector3(2.5f, 0, 0);   // world x = 5
        go.Transform.LocalRotation = MathUtil.RotationZ(45f);

        // A 2×2 world square turned 45°: its left corner is at x = 5 − √2.
        var hit = host.Physics.Raycast(new Vector2(0, 0), Vector2.UnitX, 10f);
        Assert.Same(box, hit.Collider);
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);

        // Above the unturned square's top (y = 1) but inside the diamond's reach (y < √2).
        Assert.True(host.Physics.Raycast(new Vector2(0, 1.2f), Vector2.UnitX, 10f));
        // Bounds enclose the turned shape: a square of side 2 has a diagonal of 2√2 ≈ 2.83, which
        // becomes its width at 45°.
        Assert.Equal(new Vector2(5, 0), box.Bounds.Center);
        Assert.Equal(2 * MathF.Sqrt(2f), box.Bounds.Size.X, 3);
    }

    [Fact]
    public void Mask_selects_layers_by_name()
    {
        // Names must be defined before Add looks them up, since NameToLayer answers −1 for a name
        // it doesn't know.
        LayerMask.Define(8, "TestObstacle");
        LayerMask.Define(9, "TestCoin");
        var (host, scene) = Live();
        Add(scene, "obstacle", new Vector3(2, 0, 0), new CircleCollider2D(), LayerMask.NameToLayer("TestObstacle"));
        var coin = Add(scene, "coin", new Vector3(4, 0, 0), new CircleCollider2D(), LayerMask.NameToLayer("TestCoin"));

        // The obstacle at x = 2 is nearer and in the way, but its layer isn't in the mask, so the
        // cast passes through to the coin.
        var hit = host.Physics.CircleCast(Vector2.Zero, 0.1f, Vector2.UnitX, 10f, LayerMask.GetMask("TestCoin"));
        Assert.Same(coin, hit.Collider);
        // The two layers give bits 256 and 512, together 768; the unknown name adds no bit and
        // raises no error.
        Assert.Equal(1 << 8 | 1 << 9, LayerMask.GetMask("TestObstacle", "TestCoin", "NoSuchLayer"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // A mask of 0 selects no layer, so even a clear path into both circles finds nothing.
        Assert.False(host.Physics.CircleCast(Vector2.Zero, 0.1f, Vector2.UnitX, 10f, 0));
    }

    [Fact]
    public void Overlaps_and_points_in_creation_order()
    {
        var (host, scene) = Live();
        var a = Add(scene, "a", new Vector3(0, 0, 0), new PolygonCollider2D { Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(0, 1) } });
        var b = Add(scene, "b", new Vector3(1.5f, 0, 0), new CircleCollider2D { Radius = 1 });
        Add(scene, "c", new Vector3(10, 0, 0), new CircleCollider2D { Radius = 1 });

        // At y = 0 the triangle's right edge is at x = 0.5, exactly where the circle "b" begins
        // (1.5 − 1). A probe there touches both, and "c" at x = 10 stays out.
        Assert.Equal(new Collider2D[] { a, b }, host.Physics.OverlapCircleAll(new Vector2(0.5f, 0), 0.1f));
        Assert.Same(a, host.Physics.OverlapPoint(new Vector2(0, 0.5f)));
        // This point is inside the triangle's bounding rectangle but beyond its slanted left edge,
        // so a test against bounds alone would wrongly find it.
        Assert.Null(host.Physics.OverlapPoint(new Vector2(-0.9f, 0.9f)));
        // The centre of "b" is 1.5 away and the radii add up to 1.6, a narrow overlap.
        Assert.Same(b, host.Physics.OverlapCircle(new Vector2(3, 0), 0.6f));

        var results = new List<Collider2D>();
        // The caller's list receives the colliders and the return value is their count, in the
        // same order as OverlapCircleAll.
        Assert.Equal(2, host.Physics.OverlapCircleNonAlloc(new Vector2(0.5f, 0), 0.1f, results));
        Assert.Equal(new Collider2D[] { a, b }, results);
        // The third point dents the outline inwards: the turn at (2, 0) is to the left, the one at
        // (1, 0.2) to the right. Such a concave outline is rejected as soon as Points is set.
        Assert.Throws<ArgumentException>(() => new PolygonCollider2D { Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(1, 0.2f), new Vector2(1, 2) } });
    }

    [Fact]
    public void Offsets_follow_the_transform_and_all_hits_come_nearest_first()
    {
        var (host, scene) = Live();
        var turned = new GameObject("turned") { Components = { new CircleCollider2D { Radius = 0.5f, Offset = new Vector2(0, 2) } } };
        turned.Transform.LocalPosition = new Vector3(6, 0, 0);
        turned.Transform.LocalRotation = MathUtil.RotationZ(-90);   // the offset (0, 2) now points along +x
        scene.Add(turned);
        var near = Add(scene, "near", new Vector3(3, 0, 0), new CircleCollider2D { Radius = 0.5f });

        var hits = new List<RaycastHit2D>();
        // Radius 0 makes the cast a ray. "near" is met at 3 − 0.5 = 2.5 and the offset circle,
        // centred on x = 8, at 7.5. "turned" was added first, so the list is sorted by distance.
        Assert.Equal(2, host.Physics.CircleCastNonAlloc(Vector2.Zero, 0f, Vector2.UnitX, hits, 20f));
        Assert.Same(near, hits[0].Collider);
        Assert.Equal(2.5f, hits[0].Distance, 4);
        Assert.Equal(7.5f, hits[1].Distance, 4);
        // The rotation leaves small rounding errors, so the centre is compared with a tolerance.
        Assert.True(Vector2.Distance(new Vector2(8, 0), turned.GetComponent<CircleCollider2D>()!.Bounds.Center) < 1e-4f);
        // The nearest surface is at 2.5, beyond the ray's length of 2.
        Assert.False(host.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
    }

    [Fact]
    public void A_tap_through_the_camera_finds_the_collider_nearest_the_camera()
    {
        var (host, scene) = Live();
        var cam = new Rendering.Camera { OrthographicSize = 5 };
        var camObject = new GameObject("Main Camera") { Components = { cam } };
        camObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        scene.Add(camObject);
        // "far" is created first and shares x and y with the bird, so only depth can tell them
        // apart.
        Add(scene, "far", new Vector3(0, 0, 5), new CircleCollider2D { Radius = 1 });
        var bird = Add(scene, "ui_AdBird", new Vector3(0, 0, -1), new CircleCollider2D { Radius = 1 });

        // The middle of the screen looks straight along the camera's axis. Distance is depth from
        // the camera: from z = −10 to −1 is 9, against 15 for "far". The screen's corner looks
        // past both circles.
        var hit = host.Physics.GetRayIntersection(cam, host.ScreenSize / 2);
        Assert.Same(bird, hit.Collider);
        Assert.Equal(9f, hit.Distance);
        Assert.False(host.Physics.GetRayIntersection(cam, Vector2.Zero));
    }
}
