namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Marks a system field to be filled before the init phase. The field's type decides what it gets:
/// <see cref="EcsWorld"/>, an <see cref="EcsPool{T}"/>, an <see cref="EcsFilter"/> (lists from
/// <see cref="EcsIncAttribute"/> and <see cref="EcsExcAttribute"/>), or the group's shared state.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EcsInjectAttribute : Attribute
{
}
