using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>
/// A pool whose new instances are built from an object template (a path in the host's templates) as children of
/// <see cref="ParentTransform"/>; T is the component the template's root carries.
/// </summary>
public sealed class SimpleObjectPool<T> : ObjectPool<T> where T : Component
{
    public SimpleObjectPool(string template, Transform parentTransform)
    {
        Template = template;
        ParentTransform = parentTransform;
    }

    public string Template { get; }
    public Transform ParentTransform { get; }

    protected override T CreateInstance()
    {
        var host = ParentTransform.Host
            ?? throw new InvalidOperationException($"The pool of '{Template}' has no host.");
        var go = host.Templates.Build(Template) ?? throw new InvalidOperationException($"No template '{Template}' to pool.");
        var instance = go.GetComponent<T>() ?? throw new InvalidOperationException($"The template '{Template}' has no {typeof(T).Name}.");
        go.SetActive(false);
        host.Place(go, ParentTransform);
        return instance;
    }
}
