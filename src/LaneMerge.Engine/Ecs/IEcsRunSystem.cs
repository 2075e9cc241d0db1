namespace LaneMerge.Engine.Ecs;

/// <summary>A system with a run operation, called every time its group runs.</summary>
public interface IEcsRunSystem : IEcsSystem
{
    void Run(EcsSystems systems);
}
