/*
 * Takes a unit from the pool of its side, places it, and creates the entity and components that go
 * with it, so a caller gets a ready unit without running the spawn system. The object and the
 * entity refer to each other, and the unit is appended to the line the caller passes in.
 */
using System.Numerics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Testing;

/// <summary>Puts a unit of either side on a line from its pool, with the records the spawn system would give it.</summary>
public static class UnitPlacement
{
    public static (int Entity, UnitMB Mb) Spawn(GameState state, List<UnitMB> line, UnitTypes side, int lineNumber, Vector3 position, UnitParameterConfig stats, bool first, int currency = 0, int materials = 1)
    {
        var world = state.World;
        bool enemy = side == UnitTypes.EnemyUnit;
        var pools = enemy ? state.ActivePools.EnemyUnitsPool : state.ActivePools.FriendlyUnitsPool;
        // Pools are ordered by level from index 0, so a level 1 unit comes from pools[0]; a level
        // below 1 or beyond the pools fails here.
        var obj = pools[stats.UnitLvl - 1].GetFromPool()!;
        obj.Transform.Position = position;
        // Enemies are turned half a circle about the vertical axis, so the two sides face opposite
        // ways.
        obj.Transform.Rotation = enemy ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        var mb = obj.GetPart<UnitMB>()!;
        mb.UnitParameterConfig = stats;
        mb.UnitType = side;

        int e = world.NewEntity();
        mb._entity = e;
        var mats = new List<Material>(materials);
        for (int i = 0; i < materials; i++)
        {
            mats.Add(new Material());
        }

        ref var unit = ref world.GetPool<Unit>().Add(e);
        unit.UnitMB = mb;
        unit.UnitType = side;
        unit.XLineNumber = lineNumber;
        unit.UnitLvl = stats.UnitLvl;
        unit.Materials = mats;
        unit.CurrencyAmount = currency;
        world.GetPool<View>().Add(e).Transform = obj.Transform;
        ref var health = ref world.GetPool<Health>().Add(e);
        health.MaxAmount = stats.Health;
        health.CurrentAmount = stats.Health;
        line.Add(mb);
        // The caller decides who leads the line; positions and the line's earlier units are not
        // consulted.
        if (first)
        {
            world.GetPool<IsFirst>().Add(e);
        }

        return (e, mb);
    }
}
