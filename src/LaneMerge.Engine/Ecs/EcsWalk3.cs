using System.Runtime.CompilerServices;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// A filter walk handing out each entity with references to its records in three included pools, in the
/// filter's order; made by <see cref="EcsFilter.Walk{T1, T2, T3}(EcsPool{T1}, EcsPool{T2}, EcsPool{T3})"/>. Like a foreach, it holds the
/// filter's changes back until it ends. A reference is valid for the step it is handed out in, until
/// its pool grows.
/// </summary>
public readonly ref struct EcsWalk<T1, T2, T3>
    where T1 : struct
    where T2 : struct
    where T3 : struct
{
    private readonly EcsFilter _filter;
    private readonly EcsPool<T1> _pool1;
    private readonly EcsPool<T2> _pool2;
    private readonly EcsPool<T3> _pool3;

    internal EcsWalk(EcsFilter filter, EcsPool<T1> pool1, EcsPool<T2> pool2, EcsPool<T3> pool3)
    {
        _filter = filter;
        _pool1 = pool1;
        _pool2 = pool2;
        _pool3 = pool3;
    }

    public Enumerator GetEnumerator()
    {
        _filter.Lock();
        return new Enumerator(_filter, _pool1, _pool2, _pool3);
    }

    /// <summary>Steps through a snapshot of the filter's order; disposing it applies held-back changes.</summary>
    public ref struct Enumerator
    {
        private readonly EcsFilter _filter;
        private readonly EcsPool<T1> _pool1;
        private readonly EcsPool<T2> _pool2;
        private readonly EcsPool<T3> _pool3;

        // The entity of the current step, and one past the last of the snapshot.
        private ref int _at;
        private ref int _end;

        // Where each pool's records start, kept between steps. A pool that grows moves its records and
        // flips the entities of the list being walked (see EcsFilter.OnRecordsMoved): a step that reads a
        // flipped entity goes on in the filter's own list and looks them up again, with no other load per
        // step.
        private ref T1 _records1;
        private ref T2 _records2;
        private ref T3 _records3;

        internal Enumerator(EcsFilter filter, EcsPool<T1> pool1, EcsPool<T2> pool2, EcsPool<T3> pool3)
        {
            _filter = filter;
            _pool1 = pool1;
            _records1 = ref pool1.RecordsStart;
            _pool2 = pool2;
            _records2 = ref pool2.RecordsStart;
            _pool3 = pool3;
            _records3 = ref pool3.RecordsStart;
            _at = ref Unsafe.Subtract(ref filter.EntitiesStart, 1);
            _end = ref Unsafe.Add(ref filter.EntitiesStart, filter.Count);
        }

        // MoveNext keeps the step inside the snapshot and on an entity that is not flipped; a listed
        // entity's index is in range in every pool the filter includes.
        public readonly Row Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                int e = _at;
                nint at = (nint)(uint)e;
                return new Row(e, ref Unsafe.Add(ref _records1, at), ref Unsafe.Add(ref _records2, at), ref Unsafe.Add(ref _records3, at));
            }
        }

        // All of it inlined: a call taking the walk by reference would keep it in memory, not registers.
        // One test per step: the list ends in a negative entity, and a pool's move flips every entity
        // of the list being walked, so only a negative one asks whether the walk ended or must look again.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            _at = ref Unsafe.Add(ref _at, 1);
            if (_at >= 0)
            {
                return true;
            }

            // The end, or a pool moved its records. Either way the walk goes on in the filter's own list,
            // which holds the snapshot unflipped (a locked filter's count does not change, so the step
            // keeps its distance from the end), and looks the records up again. No branch on the way:
            // the step's one test stays the only one.
            bool more = Unsafe.IsAddressLessThan(ref _at, ref _end);
            nint fromEnd = Unsafe.ByteOffset(ref _end, ref _at);
            _end = ref Unsafe.Add(ref _filter.EntitiesStart, _filter.Count);
            _at = ref Unsafe.AddByteOffset(ref _end, fromEnd);
            _records1 = ref _pool1.RecordsStart;
            _records2 = ref _pool2.RecordsStart;
            _records3 = ref _pool3.RecordsStart;
            return more;
        }

        public readonly void Dispose() => _filter.Unlock();
    }

    /// <summary>One entity of the walk and its records; writes through the references persist.</summary>
    public readonly ref struct Row
    {
        private readonly ref T1 _item1;
        private readonly ref T2 _item2;
        private readonly ref T3 _item3;

        internal Row(int entity, ref T1 item1, ref T2 item2, ref T3 item3)
        {
            Entity = entity;
            _item1 = ref item1;
            _item2 = ref item2;
            _item3 = ref item3;
        }

        public int Entity { get; }

        /// <summary>The entity's record in the walk's first pool.</summary>
        public ref T1 Item1 => ref _item1;

        /// <summary>The entity's record in the walk's second pool.</summary>
        public ref T2 Item2 => ref _item2;

        /// <summary>The entity's record in the walk's third pool.</summary>
        public ref T3 Item3 => ref _item3;
    }
}
