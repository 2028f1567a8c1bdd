using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The animation controllers of the main scene, defined in code, one file per part of the scene: the family on the
/// boat (MainAnimations.Family.cs), the fish and its rider (MainAnimations.Fish.cs), the camera
/// (MainAnimations.Camera.cs) and the canvas's pieces (MainAnimations.Ui.cs); the shared helpers are here. Poses are
/// child objects switched by active tracks (or a sprite index on one renderer); moves are keyframed curves.
/// </summary>
internal static partial class MainAnimations
{
    private static AnimationCurve Const(float value, float length = 0.01f) => AnimationCurve.Constant(0f, length, value);

    // Clip events heard by the AnimationEventReceiver on the father's and the daughter's objects.
    private const string PlaySE = nameof(Framework.AnimationEventReceiver.OnPlaySE);
    private const string PlayVoice = nameof(Framework.AnimationEventReceiver.OnPlayVoice);

    /// <summary>A curve through the given (time, value) keys, flat at each key.</summary>
    internal static AnimationCurve Keys(params (float Time, float Value)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(t, v);
        return c;
    }

    /// <summary>Shows exactly one of <paramref name="poses"/> (child object names) for the whole clip.</summary>
    private static AnimationClip ShowPose(AnimationClip clip, string[] poses, string shown, float length)
    {
        foreach (var p in poses) clip.Active(p, Const(p == shown ? 1f : 0f, length));
        return clip;
    }
}
