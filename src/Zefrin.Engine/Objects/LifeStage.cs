namespace Zefrin.Engine.Objects;

/// <summary>Where a component is in its life. Stages only move forward.</summary>
public enum LifeStage
{
    /// <summary>Constructed; not yet awake (its object is detached, inactive, or its scene is still being built).</summary>
    Created,
    /// <summary><c>Awake</c> has run; <c>Start</c> has not.</summary>
    Awake,
    /// <summary><c>Start</c> has run; the component receives updates while enabled.</summary>
    Started,
    /// <summary>Its <c>OnDestroy</c> is running or has run; it still answers lookups until the teardown ends.</summary>
    Destroying,
    /// <summary>Gone. Touching it is a bug.</summary>
    Destroyed,
}
