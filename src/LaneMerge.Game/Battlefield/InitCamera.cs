namespace LaneMerge.Game.Battlefield;

/// <summary>Records the main camera and centres it over the grid's columns; height and tilt stay as the scene set them.</summary>
public sealed class InitCamera : IEcsInitSystem
{
    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsPool<CameraComponent>? _cameraPool = null;

    [EcsInject]
    private EcsPool<Grid>? _gridPool = null;

    public void Init(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var world = _world ?? state.World;
        var cameraPool = _cameraPool ?? world.GetPool<CameraComponent>();
        var gridPool = _gridPool ?? world.GetPool<Grid>();

        var camera = Camera.FindMain(state.Scene)!;
        int entity = world.NewEntity();
        ref var component = ref cameraPool.Add(entity);
        component.Camera = camera;
        component.Transform = camera.Transform;

        ref var grid = ref gridPool.Get(state.GridEntity);

        // Centred with the cell size, not the spacing: the two are meant to match.
        var position = camera.Transform.Position;
        position.X = 0.5f * grid.GridCellSize.X * (grid.Size.x - 1);
        camera.Transform.Position = position;

        state.CameraEntity = entity;
    }
}
