namespace LaneMerge.Engine.Scenes;

/// <summary>Anything attached to a scene object: transform, colliders, renderers, interface elements, behaviours.</summary>
public abstract class Part
{
    private SceneObject? _owner;

    /// <summary>The object this part is attached to.</summary>
    public SceneObject SceneObject => _owner ?? ThrowDetached();

    public bool IsAttached => _owner is not null;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public Application Application => SceneObject.Scene.Application;

    public string Name => SceneObject.Name;

    public T? GetPart<T>()
        where T : class => SceneObject.GetPart<T>();

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        OnAttached();
    }

    /// <summary>Called once when the part is added to its object; the scene is reachable from here.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>Called when the object is destroyed, so registries can forget the part.</summary>
    protected internal virtual void OnDetached()
    {
    }

    /// <summary>Called when the owning object has been moved into another scene (kept across loads).</summary>
    protected internal virtual void OnMovedToScene()
    {
    }

    /// <summary>Called when the owning object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    // Out of line, so the getter stays small enough to inline into every caller.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject ThrowDetached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
}
