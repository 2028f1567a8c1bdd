using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The family's boat, as the title, the tutorial and the main scene show it: the hull, the father (his poses, the
/// rod arm with the tip the line hangs from, the bent rod arm of a bite) and the daughter (her poses and the Zzz of
/// her nap). It is built still; each scene then rocks it, poses it and hangs its own line from
/// <see cref="Family.RodTip"/>.
/// </summary>
internal static class FamilyBoat
{
    /// <summary>
    /// The rod arm's pivot (the shoulder) from the father's feet, in world units: (118, 178) of the 200×280 body whose
    /// pivot is its bottom centre.
    /// </summary>
    public static readonly Vector3 Shoulder = new(0.18f, 1.78f, 0f);

    /// <summary>The rod tip on the rod-arm picture, from the arm's pivot (the shoulder), in world units.</summary>
    public static readonly Vector3 RodTip = new(3.14f, -0.30f, 0f);

    /// <summary>Where a scene puts the boat, where it seats the family on it and how it layers them.</summary>
    /// <param name="Position">The boat's pivot in the scene.</param>
    /// <param name="Father">The father's feet from the boat's pivot.</param>
    /// <param name="Daughter">The daughter's feet from the boat's pivot.</param>
    /// <param name="Layer">The sorting layer of every picture.</param>
    /// <param name="Order">
    /// The father's sorting order; his line (see <see cref="LineOrder"/>), his rod arm, the hull, the daughter and her
    /// Zzz come one order after another in front of him.
    /// </param>
    /// <param name="Scale">The boat's scale, the family's with it.</param>
    /// <param name="Animated">
    /// Every pose of both, switched by their animators (the scenes of the throw); otherwise only the idle pictures.
    /// </param>
    public sealed record Look(Vector3 Position, Vector3 Father, Vector3 Daughter, string Layer, int Order, float Scale = 1f, bool Animated = true)
    {
        /// <summary>The order of the fishing line: in front of the father, behind his rod arm and the hull.</summary>
        public int LineOrder => Order + 1;
    }

    public static Family Build(Func<string, Sprite?> art, Look look)
    {
        GameObject Picture(string path, string name, Vector3 position, int order, bool active = true)
        {
            var go = new GameObject(name)
            {
                Transform = { LocalPosition = position },
                Components = { new SpriteRenderer { Sprite = art(path), SortingLayer = look.Layer, SortingOrder = look.Order + order } },
            };
            go.SetActive(active);
            return go;
        }
        string[] fatherPoses = look.Animated ? MainAnimations.FatherPoses : new[] { "Idle" };
        string[] daughterPoses = look.Animated ? MainAnimations.GirlPoses : new[] { "Idle" };

        var tip = new GameObject("Tip") { Transform = { LocalPosition = RodTip } };
        var rodArm = Picture("Art/Characters/Father/Father_RodArm", "RodArm", Shoulder, 2).With(tip);
        var father = new GameObject("Father") { Transform = { LocalPosition = look.Father } };
        foreach (var pose in fatherPoses)
            father.Children.Add(Picture("Art/Characters/Father/Father_" + pose, pose, Vector3.Zero, 0, active: pose == "Idle"));
        father.Children.Add(rodArm);
        if (look.Animated) father.Children.Add(Picture("Art/Characters/Father/Father_RodArm_Bent", "RodArmBent", Shoulder, 2, active: false));

        var daughter = new GameObject("Daughter") { Transform = { LocalPosition = look.Daughter } };
        foreach (var pose in daughterPoses)
            daughter.Children.Add(Picture("Art/Characters/Daughter/Daughter_" + pose, pose, Vector3.Zero, 4, active: pose == "Idle"));
        if (look.Animated) daughter.Children.Add(Picture("Art/Characters/Daughter/Daughter_Zzz", "Zzz", new Vector3(0.3f, 0.9f, 0f), 5, active: false));

        Animator? fatherAnimator = null, daughterAnimator = null;
        if (look.Animated)
        {
            // the clips' sounds and voices reach the players through the receivers
            fatherAnimator = father.AddComponent(new Animator(MainAnimations.Father()));
            father.AddComponent(new AnimationEventReceiver());
            daughterAnimator = daughter.AddComponent(new Animator(MainAnimations.Girl()));
            daughter.AddComponent(new AnimationEventReceiver());
        }

        var hull = Picture("Art/Characters/Boat/Boat", "Hull", Vector3.Zero, 3);
        var boat = new GameObject("Boat")
        {
            Transform = { LocalPosition = look.Position, LocalScale = new Vector3(look.Scale, look.Scale, 1f) },
            Children = { father, hull, daughter },
        };
        return new Family(boat, hull, father, rodArm, tip.Transform, daughter, fatherAnimator, daughterAnimator);
    }
}

/// <summary>The pieces of a <see cref="FamilyBoat"/> that the scenes move, pose and hang their line from.</summary>
/// <param name="Boat">The boat with everyone aboard: moves and rocks them all.</param>
/// <param name="Hull">The hull's picture alone.</param>
/// <param name="RodTip">Where the fishing line leaves the rod.</param>
/// <param name="FatherAnimator">The father's poses (null for a still family).</param>
/// <param name="DaughterAnimator">The daughter's poses (null for a still family).</param>
internal sealed record Family(
    GameObject Boat, GameObject Hull, GameObject Father, GameObject RodArm, Transform RodTip, GameObject Daughter,
    Animator? FatherAnimator, Animator? DaughterAnimator);
