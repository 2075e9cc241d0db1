namespace LaneMerge.Engine.Ecs;

/// <summary>
/// A pool known only by its record type, for filters that name a record no code has asked for by type
/// yet. Nothing can hold such a record, so it is always empty; the first typed request replaces it with
/// the real pool, under the same id. Keeps injection free of run-time generic instantiation.
/// </summary>
internal sealed class EcsUnboundPool : EcsPoolBase
{
    private readonly Type _type;

    public EcsUnboundPool(Type type, int id)
        : base(id) => _type = type;

    public override Type ComponentType => _type;

    public override void Del(int entity)
    {
    }
}
