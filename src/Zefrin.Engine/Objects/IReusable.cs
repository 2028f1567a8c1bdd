namespace Zefrin.Engine.Objects;

/// <summary>
/// A component whose play state a <see cref="Scenes.TemplatePool"/> must put back when its object is used again.
/// The pool itself restores what every object has (each object's shown flag and local position, rotation and scale,
/// each component's enabled flag) and runs <c>Start</c> again; a component that changes anything else while it
/// plays (a colour, a counter, a flag) keeps its starting values and puts them back here.
/// </summary>
public interface IReusable
{
    /// <summary>Once, when a pool first keeps a freshly built copy, before it ever wakes: remember the values to come back to.</summary>
    void KeepForReuse();

    /// <summary>When the copy is back in its pool, hidden: put the remembered values back, as a fresh copy would have them.</summary>
    void Reuse();
}
