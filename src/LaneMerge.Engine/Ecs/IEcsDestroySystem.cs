namespace LaneMerge.Engine.Ecs;

/// <summary>A system with a destroy operation, called in the group's destroy phase.</summary>
public interface IEcsDestroySystem : IEcsSystem
{
    void Destroy(EcsSystems systems);
}
