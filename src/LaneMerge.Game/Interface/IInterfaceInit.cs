namespace LaneMerge.Game.Interface;

/// <summary>A panel behaviour that the interface set-up hands the world and shared state to, once per scene.</summary>
public interface IInterfaceInit
{
    void Init(EcsWorld world, GameState state);
}
