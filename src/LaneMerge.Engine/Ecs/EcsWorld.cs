using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LaneMerge.Engine.Logging;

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

    // Deleted numbers, reused last-deleted first.
    private int[] _recycled = new int[64];
    private int _recycledCount;
    // By entity: its number of components, or -1 while the number is not in use. One array answers both
    // "is it alive" and "how many", so adding a record checks and counts in one place.
    private short[] _componentCounts = NotInUse(64);
    private int _entityCount;
    private int _aliveCount;
#if DEBUG
    private EcsLeakCheck? _leakCheck;
#endif

    public bool IsAlive(int entity)
    {
        var counts = _componentCounts;
        return (uint)entity < (uint)counts.Length && counts[entity] >= 0;
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Number of live entities.</summary>
    public int EntityCount => _aliveCount;

    public IReadOnlyList<IEcsPool> Pools => _pools;

    /// <summary>
    /// Where debug builds report what a system left behind (entities without components, locked filters);
    /// without a log nothing is checked. Release builds never check.
    /// </summary>
    public Log? Log
    {
        get;
        set
        {
            field = value;
#if DEBUG
            _leakCheck = value is null ? null : _leakCheck ?? new EcsLeakCheck();
#endif
        }
    }

    /// <summary>Creates an entity with no components; a recycled number is used when one is free.</summary>
    public int NewEntity()
    {
        int e;
        if (_recycledCount > 0)
        {
            e = _recycled[--_recycledCount];
        }
        else
        {
            e = _entityCount++;
            if (e >= _componentCounts.Length)
            {
                var counts = NotInUse(_componentCounts.Length * 2);
                _componentCounts.CopyTo(counts, 0);
                _componentCounts = counts;
            }
        }

        _componentCounts[e] = 0;
        _aliveCount++;
#if DEBUG
        _leakCheck?.OnCreated(e);
#endif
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
            return pool as EcsPool<T> ?? Bind((EcsUnboundPool)pool, new EcsPool<T>(this, pool.Id));
        }

        var created = new EcsPool<T>(this, _pools.Count);
        _poolsByType[typeof(T)] = created;
        _pools.Add(created);
        return created;
    }

    /// <summary>
    /// Pool by record type, for injection and filters. A type never asked for by its generic pool yet
    /// gets an empty stand-in that its real pool replaces later.
    /// </summary>
    public IEcsPool GetPool(Type componentType)
    {
        if (_poolsByType.TryGetValue(componentType, out var pool))
        {
            return pool;
        }

        if (!componentType.IsValueType)
        {
            throw new InvalidOperationException($"{componentType.Name} is not a component record");
        }

        var created = new EcsUnboundPool(componentType, _pools.Count);
        _poolsByType[componentType] = created;
        _pools.Add(created);
        return created;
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
        foreach (var p in inc)
        {
            ((EcsPoolBase)p).AddIncludingFilter(filter);
        }

        foreach (var p in exc)
        {
            ((EcsPoolBase)p).AddExcludingFilter(filter);
        }

        for (int e = 0; e < _entityCount; e++)
        {
            if (IsAlive(e))
            {
                filter.Seed(e);
            }
        }

        return filter;
    }

    /// <summary>
    /// The pool of a closed <see cref="EcsPool{T}"/> type, made from that type when new: injection knows a
    /// pool field's type but has no generic argument to call <see cref="GetPool{T}"/> with.
    /// </summary>
    internal IEcsPool GetPool(Type componentType, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type poolType)
    {
        var pool = GetPool(componentType);
        if (pool is not EcsUnboundPool placeholder)
        {
            return pool;
        }

        var created = (EcsPoolBase)Activator.CreateInstance(poolType, BindingFlags.Instance | BindingFlags.NonPublic, null, [this, placeholder.Id], null)!;
        return Bind(placeholder, created);
    }

    /// <summary>Puts the real pool in the stand-in's place, in the world and in every filter naming it.</summary>
    private TPool Bind<TPool>(EcsUnboundPool placeholder, TPool created)
        where TPool : EcsPoolBase
    {
        _poolsByType[placeholder.ComponentType] = created;
        _pools[placeholder.Id] = created;
        created.TakeFiltersOf(placeholder);
        foreach (var f in placeholder.IncludedBy.Concat(placeholder.ExcludedBy).Distinct())
        {
            f.ReplacePool(placeholder, created);
        }

        return created;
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

#if DEBUG
    internal EcsLeakCheck? LeakCheck => _leakCheck;

    internal IReadOnlyList<EcsFilter> Filters => _filters;
#endif

    [DoesNotReturn]
    private static void ThrowNotAlive(int entity) => throw new InvalidOperationException($"Entity {entity} is not alive");

    /// <summary>A record is about to be added: fails for an entity not alive, else counts it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnComponentAdding(int entity)
    {
        var counts = _componentCounts;
        if ((uint)entity >= (uint)counts.Length || counts[entity] < 0)
        {
            ThrowNotAlive(entity);
        }

        counts[entity]++;
    }

    // The entity held the record, so it is alive and in range.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnComponentRemoved(int entity)
    {
        ref short count = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_componentCounts), (nint)(uint)entity);
        if (--count == 0)
        {
            Release(entity);
        }
    }

    private static short[] NotInUse(int length)
    {
        var counts = new short[length];
        Array.Fill(counts, (short)-1);
        return counts;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Release(int entity)
    {
        _componentCounts[entity] = -1;
        _aliveCount--;
        if (_recycledCount == _recycled.Length)
        {
            Array.Resize(ref _recycled, _recycledCount * 2);
        }

        _recycled[_recycledCount++] = entity;
    }
}
