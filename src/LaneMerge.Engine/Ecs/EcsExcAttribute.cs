namespace LaneMerge.Engine.Ecs;

/// <summary>Exclude list of an injected filter.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EcsExcAttribute : Attribute
{
    public EcsExcAttribute(params Type[] types) => Types = types;

    public Type[] Types { get; }
}
