/*
 * Takes a pooled unit object, places it, and creates the entity whose records describe it. The
 * scene part and the entity are linked both ways, and the part joins the caller's line list, so
 * leaders should be spawned first: BattleTreadmill treats index 0 as the leader.
 */
using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Rendering;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Benchmarks;

/// <summary>Puts a level-1 unit of either side on a benchmark battle's line, as the spawn system would.</summary>
internal static class BenchUnits
{
    public static void Spawn(GameState state, EcsWorld world, List<UnitMB> line, UnitTypes side, int lineNumber, float x, float z, UnitParameterConfig stats, bool first)
    {
        bool enemy = side == UnitTypes.EnemyUnit;
        // Index 0 is the level-1 pool, matching the UnitLvl of 1 set below.
        var obj = (enemy ? state.ActivePools.EnemyUnitsPool : state.ActivePools.FriendlyUnitsPool)[0].GetFromPool()!;
        obj.Transform.Position = new Vector3(x, 0f, z);
        // Half a turn about the vertical axis points an enemy's local +Z towards -Z, facing the
        // friendly side.
        obj.Transform.Rotation = enemy ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        var mb = obj.GetPart<UnitMB>()!;
        mb.UnitParameterConfig = stats;
        mb.UnitType = side;
        int e = world.NewEntity();
        mb._entity = e;
        ref var unit = ref world.GetPool<Unit>().Add(e);
        unit.UnitMB = mb;
        unit.UnitType = side;
        unit.XLineNumber = lineNumber;
        unit.UnitLvl = 1;
        unit.Materials = [new Material(), new Material()];
        world.GetPool<View>().Add(e).Transform = obj.Transform;
        ref var health = ref world.GetPool<Health>().Add(e);
        health.MaxAmount = stats.Health;
        health.CurrentAmount = stats.Health;
        line.Add(mb);
        // Pass true for one unit per side and line, the one at the front.
        if (first)
        {
            world.GetPool<IsFirst>().Add(e);
        }
    }
}
