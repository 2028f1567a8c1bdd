namespace Zefrin.Engine.Objects;

/// <summary>
/// Marks a component's reference that a scene may leave unset: the component works without it, as the reason says.
/// Every other reference a scene builder is meant to set is checked in the assembled scenes.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class OptionalAttribute : Attribute
{
    public OptionalAttribute(string reason) => Reason = reason;

    /// <summary>Why the component does without it.</summary>
    public string Reason { get; }
}

/// <summary>Marks a public field that holds a component's run-time state: no scene sets it, and it starts empty.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
