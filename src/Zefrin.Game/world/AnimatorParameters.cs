namespace Zefrin.Game.World;

/// <summary>
/// The parameters the flight sets on an animation controller: named triggers, bools, integers and floats, and the
/// playback speed. The presentation adapts its animators to this; the flight never depends on how they play.
/// </summary>
public interface IAnimatorParameters
{
    void SetTrigger(string name);
    void SetBool(string name, bool value);
    void SetInteger(string name, int value);
    void SetFloat(string name, float value);

    /// <summary>Playback speed factor (1 = normal).</summary>
    float Speed { get; set; }
}

/// <summary>
/// An animation controller's parameters kept as plain values, with the triggers set since the last
/// <see cref="ConsumeTrigger"/>. Used where nothing animates (headless runs, tests) and as a base for adapters.
/// </summary>
public class AnimatorParameters : IAnimatorParameters
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingTriggers = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    /// <summary>The last trigger set, or null.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>How many triggers have been set in all.</summary>
    public int TriggerCount { get; private set; }

    public virtual void SetTrigger(string name)
    {
        LastTrigger = name;
        TriggerCount++;
        pendingTriggers.Add(name);
    }

    public virtual void SetBool(string name, bool value) => bools[name] = value;
    public virtual void SetInteger(string name, int value) => integers[name] = value;
    public virtual void SetFloat(string name, float value) => floats[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public int GetInteger(string name) => integers.TryGetValue(name, out var v) ? v : 0;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Whether the trigger was set since it was last consumed; consumes it.</summary>
    public bool ConsumeTrigger(string name) => pendingTriggers.Remove(name);

    /// <summary>Whether the trigger was set since it was last consumed, without consuming it.</summary>
    public bool HasTrigger(string name) => pendingTriggers.Contains(name);
}

/// <summary>The flight's parameters forwarded to an engine engine animator.</summary>
public sealed class AnimatorAdapter : IAnimatorParameters
{
    public AnimatorAdapter(global::Zefrin.Engine.Animation.Animator animator) => Animator = animator;

    public global::Zefrin.Engine.Animation.Animator Animator { get; }

    public float Speed
    {
        get => Animator.Speed;
        set => Animator.Speed = value;
    }

    public void SetTrigger(string name) => Animator.SetTrigger(name);
    public void SetBool(string name, bool value) => Animator.SetBool(name, value);
    public void SetInteger(string name, int value) => Animator.SetInteger(name, value);
    public void SetFloat(string name, float value) => Animator.SetFloat(name, value);
}
