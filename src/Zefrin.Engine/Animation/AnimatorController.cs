namespace Zefrin.Engine.Animation;

public enum AnimatorParameterType : byte { Trigger, Bool, Int, Float }

/// <summary>A parameter of a controller with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode : byte { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from one state to another: taken in the animator phase of the first frame in which every condition
/// holds and, with an exit time, the source state's normalised time has reached it. Triggers it tests are
/// consumed when it is taken. The move is immediate (no cross-fade).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }
    /// <summary>Normalised time of the source state (1 = its clip's end once).</summary>
    public float ExitTime { get; private set; }

    /// <summary>For triggers: set; for bools: true.</summary>
    public AnimatorTransition If(string parameter) => With(new AnimatorCondition(parameter, ConditionMode.If));
    public AnimatorTransition IfNot(string parameter) => With(new AnimatorCondition(parameter, ConditionMode.IfNot));
    public AnimatorTransition Greater(string parameter, float value) => With(new AnimatorCondition(parameter, ConditionMode.Greater, value));
    public AnimatorTransition Less(string parameter, float value) => With(new AnimatorCondition(parameter, ConditionMode.Less, value));
    public AnimatorTransition EqualTo(string parameter, int value) => With(new AnimatorCondition(parameter, ConditionMode.Equals, value));
    public AnimatorTransition NotEqualTo(string parameter, int value) => With(new AnimatorCondition(parameter, ConditionMode.NotEqual, value));

    /// <summary>Only once the source state's normalised time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition With(AnimatorCondition c)
    {
        conditions.Add(c);
        return this;
    }
}

/// <summary>A state of a layer: a clip (or none), a speed, its transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<Func<StateMachineBehaviour>> behaviours = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed factor of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => behaviours;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour; each animator gets its own instance.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        behaviours.Add(factory);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A layer: its own current state and time. Later layers apply after earlier ones (so they win).</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state entered first (the first one added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions tested from whatever the current state is, before its own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>
    /// Whether the layer has a limb-placement pass: after each step's motion pass, the behaviours of its current state
    /// are told (<see cref="StateMachineBehaviour.OnStateIK"/>) so they can set limbs over the pose the clips gave.
    /// </summary>
    public bool IKPass { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip) { Speed = speed };
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// A state machine defined in code and shared by any number of animators (each keeps its own state):
/// <code>
/// var c = new AnimatorController().Trigger("Cast").Bool("Happy");
/// var layer = c.AddLayer("Base");
/// var idle = layer.AddState("Idle", idleClip);
/// var cast = layer.AddState("Cast", castClip);
/// idle.AddTransition(cast).If("Cast");
/// cast.AddTransition(idle).AfterExitTime(1f);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorControllerLayer> layers = new();

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    public AnimatorController Trigger(string name) => Param(new AnimatorParameter(name, AnimatorParameterType.Trigger));
    public AnimatorController Bool(string name, bool value = false) => Param(new AnimatorParameter(name, AnimatorParameterType.Bool, value ? 1 : 0));
    public AnimatorController Int(string name, int value = 0) => Param(new AnimatorParameter(name, AnimatorParameterType.Int, value));
    public AnimatorController Float(string name, float value = 0f) => Param(new AnimatorParameter(name, AnimatorParameterType.Float, value));

    private AnimatorController Param(AnimatorParameter p)
    {
        if (parameters.Exists(x => x.Name == p.Name)) throw new ArgumentException($"Parameter '{p.Name}' is defined twice.");
        parameters.Add(p);
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name = "Base Layer")
    {
        var l = new AnimatorControllerLayer(name);
        layers.Add(l);
        return l;
    }
}

/// <summary>What a layer is playing now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Code attached to a state: told when the state is entered, each animator frame while it plays, and when it is left;
/// and, after every layer of the step has been posed, in the motion pass (every layer's current state) and the
/// limb-placement pass (layers with <see cref="AnimatorControllerLayer.IKPass"/>), in that order.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The motion pass: the step's clips have moved the object; runs once per step for each layer's current state.</summary>
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The limb-placement pass, after the motion pass, on layers whose IK pass is on.</summary>
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
