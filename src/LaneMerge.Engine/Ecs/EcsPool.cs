namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Storage of one component record type. An entity holds at most one record of the type; add stores a
/// zero-initialised record and get returns a reference, so writes through it persist.
/// </summary>
public sealed class EcsPool<T> : IEcsPool
    where T : struct
{
    private readonly EcsWorld _world;
    private T[] _dense = new T[16];
    private int[] _denseEntities = new int[16];
    private int[] _sparse = new int[64]; // entity -> dense index + 1 (0 = absent)
    private int _count;

    internal EcsPool(EcsWorld world, int id)
    {
        _world = world;
        Id = id;
    }

    public Type ComponentType => typeof(T);

    public int Id { get; }

    public int Count => _count;

    public bool Has(int entity) => entity >= 0 && entity < _sparse.Length && _sparse[entity] != 0;

    /// <summary>Adds a zero-initialised record; adding a record the entity already has is an error.</summary>
    public ref T Add(int entity)
    {
        _world.CheckAlive(entity);
        if (Has(entity))
        {
            throw new InvalidOperationException($"Entity {entity} already has {typeof(T).Name}");
        }

        if (entity >= _sparse.Length)
        {
            Array.Resize(ref _sparse, Math.Max(entity + 1, _sparse.Length * 2));
        }

        if (_count == _dense.Length)
        {
            Array.Resize(ref _dense, _count * 2);
            Array.Resize(ref _denseEntities, _count * 2);
        }

        int index = _count++;
        _dense[index] = default;
        _denseEntities[index] = entity;
        _sparse[entity] = index + 1;
        _world.OnComponentAdded(entity, Id);
        return ref _dense[index];
    }

    public ref T Get(int entity)
    {
        if (!Has(entity))
        {
            throw new InvalidOperationException($"Entity {entity} has no {typeof(T).Name}");
        }

        return ref _dense[_sparse[entity] - 1];
    }

    /// <summary>Get when present, else add.</summary>
    public ref T GetOrAdd(int entity)
    {
        if (Has(entity))
        {
            return ref Get(entity);
        }

        return ref Add(entity);
    }

    /// <summary>Deletes the record; nothing happens when the entity does not hold one.</summary>
    public void Del(int entity)
    {
        if (!Has(entity))
        {
            return;
        }

        int index = _sparse[entity] - 1;
        int last = --_count;
        if (index != last)
        {
            _dense[index] = _dense[last];
            _denseEntities[index] = _denseEntities[last];
            _sparse[_denseEntities[index]] = index + 1;
        }

        _dense[last] = default;
        _sparse[entity] = 0;
        _world.OnComponentRemoved(entity, Id);
    }
}
