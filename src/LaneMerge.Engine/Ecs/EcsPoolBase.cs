namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Which entities hold one component record type, shared by every pool: filters test membership
/// through it with a plain array look-up, without a virtual call.
/// </summary>
public abstract class EcsPoolBase : IEcsPool
{
    // entity -> dense index + 1 (0 = absent)
    private protected int[] _sparse = new int[64];
    private protected int _count;

    private protected EcsPoolBase(int id) => Id = id;

    public abstract Type ComponentType { get; }

    public int Id { get; }

    public int Count => _count;

    public bool Has(int entity)
    {
        var sparse = _sparse;
        return (uint)entity < (uint)sparse.Length && sparse[entity] != 0;
    }

    public abstract void Del(int entity);
}
