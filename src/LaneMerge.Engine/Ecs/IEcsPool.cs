namespace LaneMerge.Engine.Ecs;

/// <summary>Type-erased view of a component pool, used by the world and filters.</summary>
public interface IEcsPool
{
    Type ComponentType { get; }

    int Id { get; }

    bool Has(int entity);

    void Del(int entity);

    /// <summary>Number of entities holding the component.</summary>
    int Count { get; }
}
