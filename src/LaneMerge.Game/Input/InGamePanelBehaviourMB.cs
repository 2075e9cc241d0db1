using LaneMerge.Game.Interface;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Input;

/// <summary>
/// The in-game panel's shop: the car buy buttons call <see cref="Spawn"/> with their level. A level-n base
/// costs what 2^(n-1) level-1 bases bought one after another would cost.
/// </summary>
public sealed class InGamePanelBehaviourMB : Behaviour, IInterfaceInit
{
    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<SpawnEvent>? _spawnEventPool;
    private EcsPool<UpdateUIEvent>? _updateUIEventPool;

    public Text? _resourceAmount;

    /// <summary>The currency text; the HUD writes it.</summary>
    public Text? ResourceText => _resourceAmount;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _spawnEventPool = _world.GetPool<SpawnEvent>();
        _updateUIEventPool = _world.GetPool<UpdateUIEvent>();
        UpdateMoneyValue(state.PlayerResourceValue);
    }

    /// <summary>Asks the HUD to redraw currency, buy buttons and item buttons.</summary>
    public void UpdateMoneyValue(int value)
    {
        if (_world is null || _updateUIEventPool is null)
        {
            return;
        }

        _updateUIEventPool.Add(_world.NewEntity());
    }

    public void Spawn(int lvl)
    {
        if (_state is not { } state || _world is null || _spawnEventPool is null)
        {
            return;
        }

        // A decided match has been paid and saved: a car bought now would cost money the save never sees.
        if (state.GameMode is GameMode.win or GameMode.lose)
        {
            return;
        }

        // Only the level-1 price is checked here: the buttons only enable when the full price is there.
        int price = state.CurrentPrice1LvlCar;
        if (state.PlayerResourceValue < price || lvl < 1)
        {
            return;
        }

        ref var spawn = ref _spawnEventPool.Add(_world.NewEntity());
        spawn.SpawnType = SpawnTypes.FriendlyBaseOfUnits_new;
        spawn.ObjectSpawnLvl = lvl;

        int n = GameState.GetNthProgression(lvl);
        int a = state.GameConfig.AdditionalPricePerBuying;
        if (lvl == 1)
        {
            state.PlayerResourceValue -= price;
            state.CurrentPrice1LvlCar = price + a;
        }
        else
        {
            int extra = n * (n - 1) * a / 2;
            state.PlayerResourceValue -= (n * price) + extra;
            state.CurrentPrice1LvlCar = price + extra;
        }

        // Heard as the buy sound (and felt) by the sound system of this frame.
        InterfaceEvents.Raise<BuyEvent>(_world);
        UpdateMoneyValue(state.PlayerResourceValue);
    }

    /// <summary>Starts the level again by reloading its scene.</summary>
    public void Restart() => Application.Scenes.LoadScene(Scene.Name);

    public void Cheat()
    {
        if (_state is not { } state)
        {
            return;
        }

        state.PlayerResourceValue += 1000;
        UpdateMoneyValue(state.PlayerResourceValue);
    }
}
