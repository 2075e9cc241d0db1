namespace LaneMerge.Game.Battlefield;

/// <summary>Creates the level controller with the level's enemy-unit and currency budgets.</summary>
public sealed class LevelControllerInit : IEcsInitSystem
{
    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsPool<Level>? _levelPool = null;

    public void Init(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var world = _world ?? state.World;
        var levelPool = _levelPool ?? world.GetPool<Level>();

        int entity = world.NewEntity();
        state.LevelControllerEntity = entity;
        ref var level = ref levelPool.Add(entity);

        var p = state.LevelsConfig.LevelParameterConfig[state.Scene.BuildIndex - 1];
        level.NumberOfFilledSliders = new List<int>(p.NumberOfFilledSliders);
        level.AllUnitsCounter = p.AllUnitsOnLevel;
        level.CurrencyDropFromUnitPerLvl = p.CurrencyDropFromUnitPerLvl;
        level.MinMaxPercentCurrencyDroppedFromUnit = p.MinMaxPercentCurrencyDroppedFromUnit;

        // One budget per enemy unit level; integer division on purpose (30 units at 25 % is 7).
        level.UnitQualityCounter = new Dictionary<int, int>();
        int keys = state.AllPools.FriendlyUnitsPool.Count;
        if (p.UnitLvl is null || p.UnitLvl.Length < keys)
        {
            // The loader rejects such content; a hand-built config must not crash the scene start.
            state.App.Log.Error($"UnitLvl of level {state.Scene.BuildIndex} has fewer than {keys} entries!");
            return;
        }

        for (int k = 0; k < keys; k++)
        {
            level.UnitQualityCounter[k] = level.AllUnitsCounter * p.UnitLvl[k] / 100;
        }
    }
}
