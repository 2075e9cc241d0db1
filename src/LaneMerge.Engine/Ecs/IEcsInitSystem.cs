namespace LaneMerge.Engine.Ecs;

/// <summary>A system with an init operation, called once in the group's init phase.</summary>
public interface IEcsInitSystem : IEcsSystem
{
    void Init(EcsSystems systems);
}
