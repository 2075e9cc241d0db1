/*
 * Creates an entity marked with VibrationComponent at start-up and stores its id in
 * GameState.VibrationEntity; the requests that VibrationSystem plays live on entities of their
 * own.
 */
namespace LaneMerge.Game.Audio;

/// <summary>Creates the vibration entity.</summary>
public sealed class VibrationInit : IEcsInitSystem
{
    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsPool<VibrationComponent>? _vibrationPool = null;

    public void Init(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var pool = _vibrationPool ?? state.World.GetPool<VibrationComponent>();
        int entity = state.World.NewEntity();
        state.VibrationEntity = entity;
        pool.Add(entity);
    }
}
