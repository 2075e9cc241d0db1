using System.Runtime.CompilerServices;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// A filter walk handing out each entity with references to its records in one included pool, in the
/// filter's order; made by <see cref="EcsFilter.Walk{T1}(EcsPool{T1})"/>. Like a foreach, it holds the
/// filter's changes back until it ends; a reference stays valid for the step it is handed out in.
/// </summary>
public readonly ref struct EcsWalk<T1>
    where T1 : struct
{
    private readonly EcsFilter _filter;
    private readonly EcsPool<T1> _pool1;

    internal EcsWalk(EcsFilter filter, EcsPool<T1> pool1)
    {
        _filter = filter;
        _pool1 = pool1;
    }

    public Enumerator GetEnumerator()
    {
        _filter.Lock();
        return new Enumerator(_filter, _pool1);
    }

    /// <summary>Steps through a snapshot of the filter's order; disposing it applies held-back changes.</summary>
    public ref struct Enumerator
    {
        private readonly EcsFilter _filter;
        private readonly ref int _entities;
        private readonly int _count;
        private readonly EcsPool<T1> _pool1;
        private int _index;

        internal Enumerator(EcsFilter filter, EcsPool<T1> pool1)
        {
            _filter = filter;
            _entities = ref filter.EntitiesStart;
            _count = filter.Count;
            _pool1 = pool1;
            _index = -1;
        }

        // Each pool's record array is read afresh at every step: a record added to a pool during the walk
        // may have grown it. MoveNext keeps the index below the count of the snapshot.
        public readonly Row Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                int e = Unsafe.Add(ref _entities, _index);
                return new Row(e, ref _pool1.InFilter(e));
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext() => ++_index < _count;

        public readonly void Dispose() => _filter.Unlock();
    }

    /// <summary>One entity of the walk and its records; writes through the references persist.</summary>
    public readonly ref struct Row
    {
        private readonly ref T1 _item1;

        internal Row(int entity, ref T1 item1)
        {
            Entity = entity;
            _item1 = ref item1;
        }

        public int Entity { get; }

        /// <summary>The entity's record in the walk's first pool.</summary>
        public ref T1 Item1 => ref _item1;
    }
}
