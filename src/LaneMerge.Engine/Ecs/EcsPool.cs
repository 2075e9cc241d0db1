using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Storage of one component record type. An entity holds at most one record of the type; add stores a
/// zero-initialised record and get returns a reference, so writes through it persist. Records sit at
/// their entity's index, so a get is one bounds check, one membership test and one load, and deleting a
/// record moves no other; a reference stays valid until this pool next grows (an add for an entity
/// beyond every earlier one).
/// </summary>
public sealed class EcsPool<T> : EcsPoolBase
    where T : struct
{
    private readonly EcsWorld _world;
    private T[] _records = new T[64];

    internal EcsPool(EcsWorld world, int id)
        : base(id) => _world = world;

    public override Type ComponentType => typeof(T);

    /// <summary>Adds a zero-initialised record; adding a record the entity already has is an error.</summary>
    public ref T Add(int entity)
    {
        var held = _held;
        if ((uint)entity < (uint)held.Length && held[entity])
        {
            ThrowAlreadyHeld(entity);
        }

        // Fails for an entity not alive before anything changes; one that holds a record is alive.
        _world.OnComponentAdding(entity);
        if ((uint)entity >= (uint)held.Length)
        {
            held = Grow(entity);
        }

        // In range now: the records are as long as the membership array.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(held), (nint)(uint)entity) = true;
        _count++;
        ref T record = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_records), (nint)(uint)entity);
        record = default;

        // Inlined here rather than called: an add is one frame, with the filters' updates in it.
        var including = _includedBy;
        for (int i = 0; i < including.Length; i++)
        {
            including[i].OnIncludedAdded(entity);
        }

        var excluding = _excludedBy;
        for (int i = 0; i < excluding.Length; i++)
        {
            excluding[i].OnExcludedAdded(entity);
        }

        return ref record;
    }

    // Small enough to inline into systems' loops; the failure is kept out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(int entity)
    {
        var held = _held;
        if ((uint)entity < (uint)held.Length && held[entity])
        {
            // The record array is as long as the membership array.
            return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_records), (nint)(uint)entity);
        }

        return ref ThrowAbsent(entity);
    }

    /// <summary>Get when present, else add.</summary>
    public ref T GetOrAdd(int entity)
    {
        if (Has(entity))
        {
            return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_records), (nint)(uint)entity);
        }

        return ref Add(entity);
    }

    /// <summary>Deletes the record; nothing happens when the entity does not hold one.</summary>
    public override void Del(int entity)
    {
        var held = _held;
        if ((uint)entity >= (uint)held.Length || !held[entity])
        {
            return;
        }

        held[entity] = false;
        _count--;

        // Add zeroes a record anyway; clearing here only lets go of the objects a record refers to.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_records), (nint)(uint)entity) = default;
        }

        var including = _includedBy;
        for (int i = 0; i < including.Length; i++)
        {
            including[i].OnIncludedRemoved(entity);
        }

        var excluding = _excludedBy;
        for (int i = 0; i < excluding.Length; i++)
        {
            excluding[i].OnExcludedRemoved(entity);
        }

        _world.OnComponentRemoved(entity);
    }

    /// <summary>
    /// Where the records start, for walks: an entity that a filter including this pool lists held the
    /// record when it entered, and the arrays never shrink, so its index is in range without a check.
    /// </summary>
    internal ref T RecordsStart => ref MemoryMarshal.GetArrayDataReference(_records);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool[] Grow(int entity)
    {
        int size = Math.Max(entity + 1, _held.Length * 2);
        Array.Resize(ref _records, size);
        Array.Resize(ref _held, size);
        OnRecordsMoved();
        return _held;
    }

    // Left inlinable on purpose: the compiler then sees that the call never returns, keeps it off the
    // hot path and need not save the caller's registers around it (a loop's float sum stays in one).
    [DoesNotReturn]
    private static ref T ThrowAbsent(int entity) => throw new InvalidOperationException($"Entity {entity} has no {typeof(T).Name}");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowAlreadyHeld(int entity) => throw new InvalidOperationException($"Entity {entity} already has {typeof(T).Name}");
}
