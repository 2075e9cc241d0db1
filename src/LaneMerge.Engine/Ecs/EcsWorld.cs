namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Issues entities (non-negative integers), owns one pool per component record type and the filters.
/// An entity whose last component is deleted is deleted too, and its number is reused later.
/// </summary>
public sealed class EcsWorld
{
    private readonly Dictionary<Type, IEcsPool> _poolsByType = new();
    private readonly List<IEcsPool> _pools = new();
    private readonly List<EcsFilter> _filters = new();
    private readonly List<List<EcsFilter>> _filtersByPool = new();
    private readonly Stack<int> _recycled = new();
    private short[] _componentCounts = new short[64];
    private bool[] _alive = new bool[64];
    private int _entityCount;
    private int _aliveCount;

    public bool IsAlive(int entity) => entity >= 0 && entity < _entityCount && _alive[entity];

    public bool IsDestroyed { get; private set; }

    /// <summary>Number of live entities.</summary>
    public int EntityCount => _aliveCount;

    public IReadOnlyList<IEcsPool> Pools => _pools;

    /// <summary>Creates an entity with no components; a recycled number is used when one is free.</summary>
    public int NewEntity()
    {
        int e;
        if (_recycled.Count > 0)
        {
            e = _recycled.Pop();
        }
        else
        {
            e = _entityCount++;
            if (e >= _alive.Length)
            {
                Array.Resize(ref _alive, _alive.Length * 2);
                Array.Resize(ref _componentCounts, _componentCounts.Length * 2);
            }
        }

        _alive[e] = true;
        _componentCounts[e] = 0;
        _aliveCount++;
        return e;
    }

    /// <summary>Deletes every component of the entity, and the entity with it.</summary>
    public void DelEntity(int entity)
    {
        if (!IsAlive(entity))
        {
            return;
        }

        if (_componentCounts[entity] == 0)
        {
            Release(entity);
            return;
        }

        for (int i = 0; i < _pools.Count && IsAlive(entity); i++)
        {
            _pools[i].Del(entity);
        }
    }

    public int GetComponentCount(int entity) => IsAlive(entity) ? _componentCounts[entity] : 0;

    public EcsPool<T> GetPool<T>()
        where T : struct
    {
        if (_poolsByType.TryGetValue(typeof(T), out var pool))
        {
            return (EcsPool<T>)pool;
        }

        var created = new EcsPool<T>(this, _pools.Count);
        _poolsByType[typeof(T)] = created;
        _pools.Add(created);
        _filtersByPool.Add(new List<EcsFilter>());
        return created;
    }

    /// <summary>Pool by record type, for injection.</summary>
    public IEcsPool GetPool(Type componentType)
    {
        if (_poolsByType.TryGetValue(componentType, out var pool))
        {
            return pool;
        }

        var method = typeof(EcsWorld).GetMethod(nameof(GetPool), Type.EmptyTypes)!.MakeGenericMethod(componentType);
        return (IEcsPool)method.Invoke(this, null)!;
    }

    /// <summary>Starts a filter description with one included record type.</summary>
    public EcsFilter.Mask Filter<T>()
        where T : struct => new EcsFilter.Mask(this).Inc<T>();

    /// <summary>Filter for the given include and exclude pools; equal masks share one filter.</summary>
    public EcsFilter GetFilter(IReadOnlyList<IEcsPool> include, IReadOnlyList<IEcsPool> exclude)
    {
        // A type named twice must not make the mask look equal to a different one of the same length.
        var inc = include.Distinct().ToArray();
        var exc = exclude.Distinct().ToArray();
        foreach (var f in _filters)
        {
            if (f.SameMask(inc, exc))
            {
                return f;
            }
        }

        var filter = new EcsFilter(this, inc, exc);
        _filters.Add(filter);
        foreach (var p in inc.Concat(exc).Distinct())
        {
            _filtersByPool[p.Id].Add(filter);
        }

        for (int e = 0; e < _entityCount; e++)
        {
            if (_alive[e] && filter.Matches(e))
            {
                filter.AddEntity(e);
            }
        }

        return filter;
    }

    /// <summary>Deletes every entity; the world is unusable afterwards.</summary>
    public void Destroy()
    {
        for (int e = 0; e < _entityCount; e++)
        {
            DelEntity(e);
        }

        IsDestroyed = true;
    }

    internal void CheckAlive(int entity)
    {
        if (!IsAlive(entity))
        {
            throw new InvalidOperationException($"Entity {entity} is not alive");
        }
    }

    internal void OnComponentAdded(int entity, int poolId)
    {
        _componentCounts[entity]++;
        RefreshFilters(entity, poolId);
    }

    internal void OnComponentRemoved(int entity, int poolId)
    {
        RefreshFilters(entity, poolId);
        if (--_componentCounts[entity] == 0)
        {
            Release(entity);
        }
    }

    /// <summary>Re-checks the entity against every filter that names the changed pool.</summary>
    private void RefreshFilters(int entity, int poolId)
    {
        var filters = _filtersByPool[poolId];
        for (int i = 0; i < filters.Count; i++)
        {
            var f = filters[i];
            if (f.Matches(entity))
            {
                f.AddEntity(entity);
            }
            else
            {
                f.RemoveEntity(entity);
            }
        }
    }

    private void Release(int entity)
    {
        _alive[entity] = false;
        _aliveCount--;
        _recycled.Push(entity);
    }
}
