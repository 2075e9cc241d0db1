using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// The live set of entities holding every included record type and none of the excluded ones.
/// Iteration visits entities in the order they entered, except that a removed entity's place is taken by
/// the last one. Changes made while iterating are held back until the iteration ends.
/// </summary>
public sealed class EcsFilter
{
    private readonly EcsWorld _world;
    private readonly IEcsPool[] _include;
    private readonly IEcsPool[] _exclude;

    // The same pools, typed for a membership test without a virtual call.
    private readonly EcsPoolBase[] _includeBases;
    private readonly EcsPoolBase[] _excludeBases;
    private readonly List<(int Entity, bool Add)> _delayed = new();
    private int[] _dense = new int[16];
    private int[] _sparse = new int[64]; // entity -> index + 1

    // By entity, as long as the sparse array: how many included records it holds, plus ExcludedWeight
    // for each excluded one. It matches exactly when the tally is the number of included types, so a
    // record change tells at once whether the entity comes in or goes out, with no look-up in any pool.
    private ushort[] _tally = new ushort[64];
    private readonly int _matching;
    private int _count;
    private int _lockCount;

    internal EcsFilter(EcsWorld world, IEcsPool[] include, IEcsPool[] exclude)
    {
        _world = world;
        _include = include;
        _exclude = exclude;
        _includeBases = Array.ConvertAll(include, p => (EcsPoolBase)p);
        _excludeBases = Array.ConvertAll(exclude, p => (EcsPoolBase)p);
        if (include.Length >= ExcludedWeight || exclude.Length >= ExcludedWeight)
        {
            throw new ArgumentException($"A filter takes at most {ExcludedWeight - 1} included and as many excluded records");
        }

        _matching = include.Length;
    }

    private const int ExcludedWeight = 256;

    public EcsWorld World => _world;

    public int Count => _count;

    public int GetEntitiesCount() => _count;

    /// <summary>The entities in iteration order; only the first <see cref="Count"/> are valid.</summary>
    public int[] GetRawEntities() => _dense;

    /// <summary>True while a foreach over the filter is running.</summary>
    public bool IsLocked => _lockCount > 0;

    public bool Contains(int entity) => entity >= 0 && entity < _sparse.Length && _sparse[entity] != 0;

    /// <summary>The first entity in iteration order, or -1.</summary>
    public int First() => _count > 0 ? _dense[0] : -1;

    public Enumerator GetEnumerator()
    {
        Lock();
        return new Enumerator(this);
    }

    /// <summary>
    /// A walk handing out each entity with a reference to its record in the given pool, which the filter
    /// must include; no look-up per entity. Same order and same held-back changes as a foreach.
    /// </summary>
    public EcsWalk<T1> Walk<T1>(EcsPool<T1> pool1)
        where T1 : struct
    {
        CheckIncluded(pool1);
        return new EcsWalk<T1>(this, pool1);
    }

    /// <summary>A walk with references into two included pools.</summary>
    public EcsWalk<T1, T2> Walk<T1, T2>(EcsPool<T1> pool1, EcsPool<T2> pool2)
        where T1 : struct
        where T2 : struct
    {
        CheckIncluded(pool1);
        CheckIncluded(pool2);
        return new EcsWalk<T1, T2>(this, pool1, pool2);
    }

    /// <summary>A walk with references into three included pools.</summary>
    public EcsWalk<T1, T2, T3> Walk<T1, T2, T3>(EcsPool<T1> pool1, EcsPool<T2> pool2, EcsPool<T3> pool3)
        where T1 : struct
        where T2 : struct
        where T3 : struct
    {
        CheckIncluded(pool1);
        CheckIncluded(pool2);
        CheckIncluded(pool3);
        return new EcsWalk<T1, T2, T3>(this, pool1, pool2, pool3);
    }

    /// <summary>The mask, e.g. "[Position, Velocity] without [Frozen]", for log lines.</summary>
    public override string ToString()
    {
        string inc = $"[{string.Join(", ", _include.Select(p => p.ComponentType.Name))}]";
        return _exclude.Length == 0 ? inc : $"{inc} without [{string.Join(", ", _exclude.Select(p => p.ComponentType.Name))}]";
    }

    internal bool SameMask(IReadOnlyList<IEcsPool> include, IReadOnlyList<IEcsPool> exclude) =>
        SameSet(_include, include) && SameSet(_exclude, exclude);

    /// <summary>A stand-in pool gave way to the real one.</summary>
    internal void ReplacePool(EcsPoolBase old, EcsPoolBase now)
    {
        Replace(_include, old, now);
        Replace(_exclude, old, now);
        Replace(_includeBases, old, now);
        Replace(_excludeBases, old, now);
    }

    /// <summary>A filter made after entities exist counts what each live one holds.</summary>
    internal void Seed(int entity)
    {
        int tally = 0;
        foreach (var p in _includeBases)
        {
            tally += p.Has(entity) ? 1 : 0;
        }

        foreach (var p in _excludeBases)
        {
            tally += p.Has(entity) ? ExcludedWeight : 0;
        }

        if (entity >= _sparse.Length)
        {
            Grow(entity);
        }

        _tally[entity] = (ushort)tally;
        if (tally == _matching)
        {
            AddMatching(entity);
        }
    }

    // The four record changes, inlined into the pools' add and delete; the rare paths stay out of line.
    // An included record added can only bring the entity in, an excluded one only take it out, and
    // deleting either does the opposite.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnIncludedAdded(int entity)
    {
        if ((uint)entity >= (uint)_tally.Length)
        {
            Grow(entity);
        }

        if (++TallyOf(entity) == _matching)
        {
            AddMatching(entity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnExcludedAdded(int entity)
    {
        if ((uint)entity >= (uint)_tally.Length)
        {
            Grow(entity);
        }

        ref ushort tally = ref TallyOf(entity);
        int was = tally;
        tally = (ushort)(was + ExcludedWeight);
        if (was == _matching)
        {
            RemoveListed(entity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnIncludedRemoved(int entity)
    {
        if (TallyOf(entity)-- == _matching)
        {
            RemoveListed(entity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnExcludedRemoved(int entity)
    {
        ref ushort tally = ref TallyOf(entity);
        int now = tally - ExcludedWeight;
        tally = (ushort)now;
        if (now == _matching)
        {
            AddMatching(entity);
        }
    }

    // Callers keep the entity in range: an entity losing a record gained it earlier, and one gaining a
    // record has just been made room for.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref ushort TallyOf(int entity) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_tally), (nint)(uint)entity);

    /// <summary>Applies a held-back entry; changes held back in turn may already have undone it.</summary>
    private void AddEntity(int entity)
    {
        if (!Contains(entity))
        {
            AddMatching(entity);
        }
    }

    /// <summary>
    /// An entity that has just come to match. An unlocked filter is exact and the entity did not match
    /// before, so it is not listed yet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddMatching(int entity)
    {
        if (_lockCount > 0)
        {
            Delay(entity, true);
            return;
        }

        if (entity >= _sparse.Length || _count + 1 >= _dense.Length)
        {
            Grow(entity);
        }

        // In range: checked just above.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_dense), (nint)(uint)_count) = entity;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_sparse), (nint)(uint)entity) = ++_count;
    }

    /// <summary>Applies a held-back exit; changes held back in turn may already have undone it.</summary>
    private void RemoveEntity(int entity)
    {
        if (Contains(entity))
        {
            RemoveListed(entity);
        }
    }

    /// <summary>An entity that has just stopped matching; unlocked, the filter lists it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RemoveListed(int entity)
    {
        if (_lockCount > 0)
        {
            Delay(entity, false);
            return;
        }

        // A listed entity is in range of the sparse array, and its index and the last one in the list.
        ref int sparse = ref MemoryMarshal.GetArrayDataReference(_sparse);
        ref int dense = ref MemoryMarshal.GetArrayDataReference(_dense);
        ref int slot = ref Unsafe.Add(ref sparse, (nint)(uint)entity);
        int index = slot - 1;
        slot = 0;
        int last = --_count;
        if (index < last)
        {
            int moved = Unsafe.Add(ref dense, (nint)(uint)last);
            Unsafe.Add(ref dense, (nint)(uint)index) = moved;
            Unsafe.Add(ref sparse, (nint)(uint)moved) = index + 1;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Delay(int entity, bool add) => _delayed.Add((entity, add));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int entity)
    {
        if (entity >= _sparse.Length)
        {
            int size = Math.Max(entity + 1, _sparse.Length * 2);
            Array.Resize(ref _sparse, size);
            Array.Resize(ref _tally, size);
        }

        // One place past the last stays free for the end mark of a walk.
        if (_count + 1 >= _dense.Length)
        {
            Array.Resize(ref _dense, _dense.Length * 2);
        }
    }

    /// <summary>The entities in iteration order, from the first; valid up to <see cref="Count"/>.</summary>
    internal ref int EntitiesStart => ref MemoryMarshal.GetArrayDataReference(_dense);

    internal void Lock()
    {
#if DEBUG
        if (_lockCount == 0 && _world.LeakCheck is { } check)
        {
            check.LockedFilters++;
        }
#endif
        if (_lockCount++ == 0)
        {
            // Walks stop at the first negative entity: the end, or a list flipped by a pool's move.
            _dense[_count] = -1;
        }
    }

    /// <summary>
    /// An included pool grew, moving its records. Walks keep where each pool's records start, so every
    /// walk running now must look again. They are told through the entity they read at each step: the
    /// filter goes on with a copy of its list, and the running walks' list has every entity flipped to
    /// its complement, which is negative. Telling them through anything else would cost a load per step.
    /// </summary>
    internal void OnRecordsMoved()
    {
        if (_lockCount == 0)
        {
            return;
        }

        var running = _dense;
        _dense = (int[])running.Clone();
        for (int i = 0; i < _count; i++)
        {
            running[i] = ~running[i];
        }
    }

    /// <summary>An entity read from a list that may have been flipped by <see cref="OnRecordsMoved"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Unflip(int listed) => listed ^ (listed >> 31);

    internal void Unlock()
    {
#if DEBUG
        // Guarded: a walk begun before the log was attached was never counted up.
        if (_lockCount == 1 && _world.LeakCheck is { } check && check.LockedFilters > 0)
        {
            check.LockedFilters--;
        }
#endif
        if (--_lockCount > 0 || _delayed.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _delayed.Count; i++)
        {
            var (entity, add) = _delayed[i];
            if (add)
            {
                AddEntity(entity);
            }
            else
            {
                RemoveEntity(entity);
            }
        }

        _delayed.Clear();
    }

    // A pool the filter does not include may not hold a record for every listed entity, nor have room
    // for its index: a walk over it would read outside the records.
    private void CheckIncluded(EcsPoolBase pool)
    {
        var include = _includeBases;
        for (int i = 0; i < include.Length; i++)
        {
            if (ReferenceEquals(include[i], pool))
            {
                return;
            }
        }

        ThrowNotIncluded(pool);
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotIncluded(EcsPoolBase pool) => throw new InvalidOperationException($"Filter {this} does not include {pool.ComponentType.Name}");

    private static void Replace<TPool>(TPool[] pools, EcsPoolBase old, EcsPoolBase now)
        where TPool : class
    {
        for (int i = 0; i < pools.Length; i++)
        {
            if (ReferenceEquals(pools[i], old))
            {
                pools[i] = (TPool)(object)now;
            }
        }
    }

    private static bool SameSet(IEcsPool[] a, IReadOnlyList<IEcsPool> b)
    {
        if (a.Length != b.Count)
        {
            return false;
        }

        foreach (var p in b)
        {
            if (Array.IndexOf(a, p) < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Iterates a snapshot of the filter's order; disposing it applies held-back changes.</summary>
    public ref struct Enumerator : IDisposable
    {
        private readonly EcsFilter _filter;

        // The entity of the current step, and one past the last of the snapshot.
        private ref int _at;
        private readonly ref int _end;

        internal Enumerator(EcsFilter filter)
        {
            _filter = filter;
            _at = ref Unsafe.Subtract(ref filter.EntitiesStart, 1);
            _end = ref Unsafe.Add(ref filter.EntitiesStart, filter._count);
        }

        // MoveNext keeps the step inside the snapshot, whose array only a growing pool changes while it
        // is locked, by flipping every entity.
        public readonly int Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => Unflip(_at);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            _at = ref Unsafe.Add(ref _at, 1);
            return Unsafe.IsAddressLessThan(ref _at, ref _end);
        }

        public readonly void Dispose() => _filter.Unlock();
    }

    /// <summary>Builder of a filter's include and exclude lists.</summary>
    public sealed class Mask
    {
        private readonly EcsWorld _world;
        private readonly List<IEcsPool> _include = new();
        private readonly List<IEcsPool> _exclude = new();

        internal Mask(EcsWorld world) => _world = world;

        public Mask Inc<T>()
            where T : struct
        {
            _include.Add(_world.GetPool<T>());
            return this;
        }

        public Mask Exc<T>()
            where T : struct
        {
            _exclude.Add(_world.GetPool<T>());
            return this;
        }

        public EcsFilter End() => _world.GetFilter(_include, _exclude);
    }
}
