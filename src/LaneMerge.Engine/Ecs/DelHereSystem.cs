namespace LaneMerge.Engine.Ecs;

/// <summary>Run step that deletes every component of one record type from every entity holding it.</summary>
public sealed class DelHereSystem<T> : IEcsRunSystem
    where T : struct
{
    private EcsPool<T>? _pool;
    private EcsFilter? _filter;

    public void Run(EcsSystems systems)
    {
        _pool ??= systems.World.GetPool<T>();
        _filter ??= systems.World.Filter<T>().End();
        var entities = _filter.GetRawEntities();

        // Deleting shrinks the filter from the end, so walk it backwards without a lock.
        for (int i = _filter.Count - 1; i >= 0; i--)
        {
            _pool.Del(entities[i]);
        }
    }
}
