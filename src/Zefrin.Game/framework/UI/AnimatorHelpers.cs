using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>The kind of an animator parameter a <see cref="ResumeAnimator"/> keeps.</summary>
public enum ParameterType { NONE = 0, BOOL = 1, FLOAT = 2, INT = 3, TRIGGER = 4 }

/// <summary>One animator parameter a <see cref="ResumeAnimator"/> keeps.</summary>
public sealed class AnimatorParameterInfo
{
    public ParameterType type;
    public int hashName;
    public string name = "";
}

/// <summary>The list of parameters to keep across disabling an animated object.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameterInfo[] parameterInfos = Array.Empty<AnimatorParameterInfo>();
}

/// <summary>
/// Keeps an animated object's pose across being disabled: <see cref="Save"/> remembers each layer's state and
/// time (and the listed parameters), and enabling the object puts them back.
/// </summary>
public sealed class ResumeAnimator : Component
{
    /// <summary>Where one layer of the animator stood when <see cref="Save"/> ran: its state and the time in it.</summary>
    public struct LayerInfo
    {
        /// <summary>The state's name (our animator identifies states by name).</summary>
        public string stateName;
        public float time;
    }

    public Animator? anim;
    public LayerInfo[] layerInfo = Array.Empty<LayerInfo>();
    public readonly Dictionary<string, object> parameters = new(StringComparer.Ordinal);
    public AnimatorParameter? parameter;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void OnEnable() => Restore();

    public void Save()
    {
        if (anim == null) return;
        layerInfo = new LayerInfo[anim.LayerCount];
        for (int i = 0; i < layerInfo.Length; i++)
        {
            var info = anim.GetCurrentStateInfo(i);
            layerInfo[i] = new LayerInfo { stateName = info.Name, time = info.NormalizedTime };
        }
        if (parameter == null) return;
        parameters.Clear();
        foreach (var p in parameter.parameterInfos)
        {
            if (!anim.HasParameter(p.name)) continue;
            parameters[p.name] = p.type switch
            {
                ParameterType.FLOAT => anim.GetFloat(p.name),
                ParameterType.INT => anim.GetInteger(p.name),
                _ => anim.GetBool(p.name),
            };
        }
    }

    public void Restore()
    {
        if (anim == null) return;
        var layers = anim.Controller?.Layers;
        for (int i = 0; i < anim.LayerCount; i++)
        {
            // Before the first save a layer starts over in its default state.
            string? state = i < layerInfo.Length ? layerInfo[i].stateName : layers != null && i < layers.Count ? layers[i].DefaultState?.Name : null;
            float time = i < layerInfo.Length ? layerInfo[i].time : 0f;
            if (!string.IsNullOrEmpty(state)) anim.Play(state, i, time);
        }
        if (parameter == null || parameters.Count == 0) return;
        foreach (var p in parameter.parameterInfos)
        {
            if (!parameters.TryGetValue(p.name, out var value)) continue;
            switch (value)
            {
                case float f: anim.SetFloat(p.name, f); break;
                case int n: anim.SetInteger(p.name, n); break;
                case bool b: anim.SetBool(p.name, b); break;
            }
        }
    }

    /// <summary>Saves every <see cref="ResumeAnimator"/> on <paramref name="target"/> and below, so each restores that pose when next enabled.</summary>
    public static void RestoreAnimator(GameObject target)
    {
        var all = new List<ResumeAnimator>();
        target.GetComponentsInChildren(all, includeInactive: true);
        foreach (var r in all) r.Save();
    }
}

/// <summary>
/// Raises scene events when the animator state it is attached to is entered, updated or left, and in the animator's
/// motion pass and limb-placement pass (the latter on a layer whose IK pass is on) while the state plays.
/// </summary>
public sealed class AnimStateEventReceiver : StateMachineBehaviour
{
    public readonly UIEvent onStateEnter = new();
    public readonly UIEvent onStateExit = new();
    public readonly UIEvent onStateUpdate = new();
    public readonly UIEvent onStateMove = new();
    public readonly UIEvent onStateIK = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateEnter.Invoke(animator.Host?.Log);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateUpdate.Invoke(animator.Host?.Log);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateExit.Invoke(animator.Host?.Log);
    public override void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateMove.Invoke(animator.Host?.Log);
    public override void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateIK.Invoke(animator.Host?.Log);
}

/// <summary>
/// Lets animation clips reorder an object among its siblings: <see cref="siblingOrder"/> is animated, and after
/// the frame's animation the object moves to that index (rounded, halves to even).
/// </summary>
public sealed class AnimateHierarchyOrder : Component
{
    public float siblingOrder;

    protected override void Awake() => siblingOrder = Transform.GetSiblingIndex();

    protected override void LateUpdate() => UpdateOrder();

    public void UpdateOrder(float order)
    {
        siblingOrder = order;
        UpdateOrder();
    }

    public void UpdateOrder()
    {
        if (!float.IsFinite(siblingOrder)) siblingOrder = Transform.GetSiblingIndex();
        int wanted = (int)Math.Clamp(Math.Round(siblingOrder, MidpointRounding.ToEven), 0, int.MaxValue / 2);
        siblingOrder = wanted;
        if (wanted == Transform.GetSiblingIndex()) return;
        Transform.SetSiblingIndex(wanted);
        siblingOrder = Transform.GetSiblingIndex();
    }
}
