namespace LaneMerge.Game.Interface;

/// <summary>The lose panel; the canvas shows its holder when the match is lost.</summary>
public sealed class LosePanelBehaviourMB : Behaviour, IInterfaceInit
{
    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<ClickEvent>? _clickPool;

    public Transform? _holderLose;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _clickPool = _world.GetPool<ClickEvent>();
    }

    public Transform? GetHolderLose() => _holderLose;
}
