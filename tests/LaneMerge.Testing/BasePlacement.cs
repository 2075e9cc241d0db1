/*
 * Registers a field object in the ECS world without running the spawn system. Bind creates an
 * entity, links object and entity in both directions, fills the BaseOfUnit, View and Health
 * records from the given stats, and returns the entity.
 */
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Testing;

/// <summary>Gives a base object on the field the entity and records the spawn system would give it.</summary>
public static class BasePlacement
{
    public static int Bind(GameState state, BaseOfUnitMB mb, BaseOfUnitTypes side, BaseOfUnitParameterConfig stats)
    {
        var world = state.World;
        mb.BaseOfUnitParameterConfig = stats;
        mb.BaseOfUnitType = side;

        int e = world.NewEntity();
        mb._entity = e;
        ref var b = ref world.GetPool<BaseOfUnit>().Add(e);
        b.BaseOfUnitMB = mb;
        b.BaseOfUnitType = side;
        b.BaseOfUnitLvl = stats.BaseOfUnitLvl;
        b.RateOfFireTimer = stats.RateOfFire;
        world.GetPool<View>().Add(e).Transform = mb.Transform;
        ref var health = ref world.GetPool<Health>().Add(e);
        // Both amounts come from the same stat, so the unit starts at full health.
        health.MaxAmount = stats.Health;
        health.CurrentAmount = stats.Health;
        return e;
    }
}
