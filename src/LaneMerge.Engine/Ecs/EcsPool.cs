using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Storage of one component record type. An entity holds at most one record of the type; add stores a
/// zero-initialised record and get returns a reference, so writes through it persist. Records sit in one
/// dense array, so the same entities in the same order are walked in memory order.
/// </summary>
public sealed class EcsPool<T> : EcsPoolBase
    where T : struct
{
    private readonly EcsWorld _world;
    private T[] _dense = new T[16];
    private int[] _denseEntities = new int[16];

    internal EcsPool(EcsWorld world, int id)
        : base(id) => _world = world;

    public override Type ComponentType => typeof(T);

    /// <summary>Adds a zero-initialised record; adding a record the entity already has is an error.</summary>
    public ref T Add(int entity)
    {
        _world.CheckAlive(entity);
        if (entity >= _sparse.Length)
        {
            Array.Resize(ref _sparse, Math.Max(entity + 1, _sparse.Length * 2));
        }
        else if (_sparse[entity] != 0)
        {
            ThrowAlreadyHeld(entity);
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

    // Small enough to inline into systems' loops; the failure is kept out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(int entity)
    {
        var sparse = _sparse;
        if ((uint)entity < (uint)sparse.Length)
        {
            int index = sparse[entity] - 1;
            if (index >= 0)
            {
                // A listed index is always below the record count, which never exceeds the array.
                return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_dense), index);
            }
        }

        return ref ThrowAbsent(entity);
    }

    /// <summary>Get when present, else add.</summary>
    public ref T GetOrAdd(int entity)
    {
        if (Has(entity))
        {
            return ref _dense[_sparse[entity] - 1];
        }

        return ref Add(entity);
    }

    /// <summary>Deletes the record; nothing happens when the entity does not hold one.</summary>
    public override void Del(int entity)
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

    // Left inlinable on purpose: the compiler then sees that the call never returns, keeps it off the
    // hot path and need not save the caller's registers around it (a loop's float sum stays in one).
    [DoesNotReturn]
    private static ref T ThrowAbsent(int entity) => throw new InvalidOperationException($"Entity {entity} has no {typeof(T).Name}");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowAlreadyHeld(int entity) => throw new InvalidOperationException($"Entity {entity} already has {typeof(T).Name}");
}
