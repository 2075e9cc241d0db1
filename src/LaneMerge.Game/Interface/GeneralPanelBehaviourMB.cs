namespace LaneMerge.Game.Interface;

/// <summary>The before-play panel (level caption, biome progress, fight, store and settings); its buttons run the canvas's operations.</summary>
public sealed class GeneralPanelBehaviourMB : Behaviour, IInterfaceInit
{
    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<ClickEvent>? _clickPool;
    private EcsPool<FailClickEvent>? _failClickPool;
    private EcsPool<BuyEvent>? _buyPool;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _clickPool = _world.GetPool<ClickEvent>();
        _failClickPool = _world.GetPool<FailClickEvent>();
        _buyPool = _world.GetPool<BuyEvent>();
    }
}
