/*
 * Holds the store panel's references: Init takes the world and the event pools from the game
 * state, and GetHolderStore hands out the transform to toggle, or null when none was assigned.
 */
namespace LaneMerge.Game.Interface;

/// <summary>The store panel; the canvas toggles its holder.</summary>
public sealed class StorePanelBehaviourMB : Behaviour, IInterfaceInit
{
    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<ClickEvent>? _clickPool;
    private EcsPool<FailClickEvent>? _failClickPool;
    private EcsPool<BuyEvent>? _buyPool;

    public Text? _moneyAmount;
    public Transform? _holderStore;

    public void Init(EcsWorld world, GameState state)
    {
        // Taken from the state rather than the argument.
        _world = state.World;
        _state = state;
        _clickPool = _world.GetPool<ClickEvent>();
        _failClickPool = _world.GetPool<FailClickEvent>();
        _buyPool = _world.GetPool<BuyEvent>();
    }

    public Transform? GetHolderStore() => _holderStore;
}
