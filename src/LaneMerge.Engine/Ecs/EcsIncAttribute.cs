namespace LaneMerge.Engine.Ecs;

/// <summary>Include list of an injected filter.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EcsIncAttribute : Attribute
{
    public EcsIncAttribute(params Type[] types) => Types = types;

    public Type[] Types { get; }
}
