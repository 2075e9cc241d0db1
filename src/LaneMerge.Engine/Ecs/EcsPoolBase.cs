using System.Runtime.CompilerServices;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Which entities hold one component record type, shared by every pool: filters test membership
/// through it with a plain array look-up, without a virtual call. Each pool also knows the filters that
/// name it, so a record added or deleted tells exactly those, with no search.
/// </summary>
public abstract class EcsPoolBase : IEcsPool
{
    // By entity: holds a record. Grown only by adding, never shrunk, and always as long as the typed
    // pool's record array, so an index below it is valid in both.
    private protected bool[] _held = new bool[64];
    private protected int _count;

    // Adding or deleting a record changes the tally of exactly these filters.
    private protected EcsFilter[] _includedBy = Array.Empty<EcsFilter>();
    private protected EcsFilter[] _excludedBy = Array.Empty<EcsFilter>();

    private protected EcsPoolBase(int id) => Id = id;

    public abstract Type ComponentType { get; }

    public int Id { get; }

    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int entity)
    {
        var held = _held;
        return (uint)entity < (uint)held.Length && held[entity];
    }

    public abstract void Del(int entity);

    internal EcsFilter[] IncludedBy => _includedBy;

    internal EcsFilter[] ExcludedBy => _excludedBy;

    internal void AddIncludingFilter(EcsFilter filter) => Append(ref _includedBy, filter);

    internal void AddExcludingFilter(EcsFilter filter) => Append(ref _excludedBy, filter);

    /// <summary>A real pool taking a stand-in's place inherits the filters that named the stand-in.</summary>
    internal void TakeFiltersOf(EcsPoolBase placeholder)
    {
        _includedBy = placeholder._includedBy;
        _excludedBy = placeholder._excludedBy;
    }

    /// <summary>The typed pool grew: walks over the filters including it must look its records up again.</summary>
    private protected void OnRecordsMoved()
    {
        var including = _includedBy;
        for (int i = 0; i < including.Length; i++)
        {
            including[i].OnRecordsMoved();
        }
    }

    private static void Append(ref EcsFilter[] filters, EcsFilter filter)
    {
        Array.Resize(ref filters, filters.Length + 1);
        filters[^1] = filter;
    }
}
