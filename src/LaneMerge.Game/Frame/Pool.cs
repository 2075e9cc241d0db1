using System.Numerics;
using LaneMerge.Engine.Logging;

namespace LaneMerge.Game.Frame;

/// <summary>
/// Inactive copies of one template, handed out first in, first out. Never runs dry (grows by one copy
/// when asked while empty) and never destroys anything. A catalogue entry of the scene holds only the template.
/// </summary>
public sealed class Pool
{
    public Template? Template;
    public Queue<SceneObject>? ObjectPool;
    public Vector3 CreationPoint;
    public string? ParentName;
    public SceneObject? Parent;

    private readonly Scene? _scene;
    private readonly Log? _log;
    private readonly HashSet<SceneObject> _queued = new();

    /// <summary>A catalogue entry: only the template is kept; it cannot hand out objects.</summary>
    public Pool(string name, Template? template)
    {
        Name = name;
        Template = template;
    }

    /// <summary>A live pool filled with <paramref name="objectsCount"/> copies under a grouping object.</summary>
    public Pool(Scene scene, string name, Template? template, Vector3 creationPoint, int objectsCount, string? parentName)
    {
        Name = name;
        _scene = scene;
        _log = scene.Application.Log;
        if (objectsCount <= 0)
        {
            _log.Error("ObjectsCount is less than zero!");
            return;
        }

        if (template is null)
        {
            _log.Error($"Pool {name} has no template!");
            return;
        }

        Template = template;
        ObjectPool = new Queue<SceneObject>();
        ParentName = parentName;
        CreationPoint = creationPoint;
        if (!string.IsNullOrEmpty(parentName))
        {
            Parent = scene.CreateObject(parentName);
        }

        CreateObjects(objectsCount);
    }

    /// <summary>The catalogue entry this pool serves, for messages.</summary>
    public string Name { get; }

    /// <summary>True once the pool has its template and queue; an unfilled pool hands out nothing.</summary>
    public bool IsFilled => ObjectPool is not null;

    public int Count => ObjectPool?.Count ?? 0;

    /// <summary>Grows with every copy queued or handed out, so a reader can tell the free copies have not changed.</summary>
    public int Version { get; private set; }

    public void CreateObjects(int n)
    {
        if (!CheckFilled())
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            SceneObject copy;

            // Deactivated before its build ends, so a copy's behaviours first wake when it is handed out.
            using (_scene!.Building())
            {
                copy = Template!.Instantiate(_scene);
                copy.SetActive(false);
            }

            copy.Transform.Position = CreationPoint;
            copy.Transform.Rotation = Quaternion.Identity;
            Enqueue(copy);
            if (Parent is not null)
            {
                copy.Transform.SetParent(Parent.Transform, true);
            }
        }
    }

    /// <summary>Hands out the oldest free copy, activated (its activation notifications run here).</summary>
    public SceneObject? GetFromPool()
    {
        if (!CheckFilled())
        {
            return null;
        }

        SceneObject? obj = null;
        while (obj is null)
        {
            if (ObjectPool!.Count == 0)
            {
                CreateObjects(1);
            }

            obj = ObjectPool.Dequeue();
            _queued.Remove(obj);
            Version++;

            // Something outside the pool destroyed it; a dead object must never be handed out.
            if (obj.IsDestroyed)
            {
                obj = null;
            }
        }

        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Puts a copy back at the tail. It may still be active (effects left playing, units falling back);
    /// the caller deactivates it. A copy already queued is refused, or it would be handed out twice.
    /// </summary>
    public void ReturnToPool(SceneObject? obj)
    {
        if (obj is null || !CheckFilled())
        {
            return;
        }

        if (obj.IsDestroyed)
        {
            _log?.Warning($"{obj.Name} was destroyed and cannot go back to pool {Name}");
            return;
        }

        if (_queued.Contains(obj))
        {
            _log?.Warning($"{obj.Name} is already in pool {Name}");
            return;
        }

        Enqueue(obj);
    }

    private void Enqueue(SceneObject obj)
    {
        ObjectPool!.Enqueue(obj);
        _queued.Add(obj);
        Version++;
    }

    private bool CheckFilled()
    {
        if (ObjectPool is not null && _scene is not null)
        {
            return true;
        }

        _log?.Error($"Pool {Name} is not filled!");
        return false;
    }
}
