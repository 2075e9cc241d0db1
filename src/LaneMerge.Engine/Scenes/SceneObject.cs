using System.Numerics;

namespace LaneMerge.Engine.Scenes;

/// <summary>An object in a scene: name, tag, layer, active flag, transform and parts.</summary>
public sealed class SceneObject
{
    // Most objects hold their transform and one more part.
    private readonly List<Part> _parts = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform();
        _parts.Add(Transform);
        _activeInHierarchy = true;
        Transform.Attach(this);
    }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Part> Parts => _parts;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Attaches a part; a behaviour on an active object receives its activation at once.</summary>
    public T AddPart<T>(T part)
        where T : Part
    {
        if (part.IsAttached)
        {
            throw new InvalidOperationException($"{part.GetType().Name} is already attached");
        }

        _parts.Add(part);
        Scene.PartAdded();
        part.Attach(this);
        return part;
    }

    public T AddPart<T>()
        where T : Part, new() => AddPart(new T());

    public T? GetPart<T>()
        where T : class
    {
        foreach (var p in _parts)
        {
            if (p is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T RequirePart<T>()
        where T : class => GetPart<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    public bool TryGetPart<T>(out T part)
        where T : class
    {
        part = GetPart<T>()!;
        return part is not null;
    }

    public void GetParts<T>(List<T> results)
        where T : class
    {
        foreach (var p in _parts)
        {
            if (p is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First part of the type on this object or any descendant (inactive ones included when asked).</summary>
    public T? GetPartInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetPart<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetPartInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetPartsInChildren<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetParts(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetPartsInChildren(results, includeInactive);
        }
    }

    public T? GetPartInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var p = t.SceneObject.GetPart<T>();
            if (p is not null)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Child object found by name or "a/b" path.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Activation and deactivation notifications of its behaviours
    /// (and its children's) run synchronously here, inside the caller.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        PropagateActive(parentActive && value);
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    internal void OnParentChanged(bool wasActive)
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = parentActive && _activeSelf;
        if (now != wasActive)
        {
            PropagateActive(now);
        }
    }

    private void PropagateActive(bool active)
    {
        if (_activeInHierarchy == active)
        {
            return;
        }

        _activeInHierarchy = active;

        // Index loops, no copies: a notification may add parts (appended, and they see the new state
        // when attached) or change the hierarchy; a nested SetActive that flips this object again ends the pass.
        for (int i = 0; i < _parts.Count; i++)
        {
            if (_activeInHierarchy != active)
            {
                return;
            }

            _parts[i].OnHierarchyActiveChanged(active);
        }

        // Children take their state from this object's current one; a change to the child list restarts
        // the pass, which is cheap because children already in the right state return at once.
        int version;
        do
        {
            // Read again on every pass: the first child added makes the list.
            var children = Transform.Children;
            version = Transform.ChildrenVersion;
            for (int i = 0; i < children.Count && version == Transform.ChildrenVersion; i++)
            {
                var child = children[i].SceneObject;
                child.PropagateActive(_activeInHierarchy && child._activeSelf);
            }
        }
        while (version != Transform.ChildrenVersion);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Deactivation notifications for the whole subtree first, then destroy ones, children before parents.
        if (_activeInHierarchy)
        {
            PropagateActive(false);
        }

        while (Transform.ChildCount > 0)
        {
            Transform.GetChild(Transform.ChildCount - 1).SceneObject.DestroyNow();
        }

        IsDestroyed = true;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p is Behaviour b)
            {
                b.Destroyed = true;
                Scene.Routines.StopAll(b);

                // A behaviour that never woke (its object was never active) has nothing to tear down.
                if (b.Awoken)
                {
                    b.OnDestroy();
                }
            }

            p.OnDetached();
        }

        Transform.Parent?.DetachChildForDestroy(Transform);
        Scene.ForgetObject(this);
    }

    public override string ToString() => Name;
}
