namespace LaneMerge.Game.Input;

/// <summary>Creates the input entity (the first of the world, so entity 0) and sets the touch input to one finger.</summary>
public sealed class InputInit : IEcsInitSystem
{
    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<InputComponent> _inputPool = null!;

    public void Init(EcsSystems systems)
    {
        int e = _world.NewEntity();
        _inputPool.Add(e);
        _state.InputEntity = e;

        var input = _state.App.Input;
        input.MultiTouchEnabled = false;
        input.SimulateMouseWithTouches = true;
    }
}
