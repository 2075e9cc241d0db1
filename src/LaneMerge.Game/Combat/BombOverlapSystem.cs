using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Spawning;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Watches the placed mines. An enemy unit that comes within a quarter cell of a mine's cell centre sets it
/// off: every enemy there and within half a cell of the next cell's centre is killed, the mine is gone, and
/// a mine on the player's first row gives its cell back.
/// </summary>
public sealed class BombOverlapSystem : IEcsRunSystem
{
    private readonly List<Collider> _overlaps = new();

    [EcsInject]
    [EcsInc(typeof(BombComponent))]
    private EcsFilter _bombFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<BombComponent> _bombPool = null!;

    [EcsInject]
    private EcsPool<DamageEvent> _damageEventPool = null!;

    [EcsInject]
    private EcsPool<VibrationEvent> _vibrationEventPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<Dead> _deadPool = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _bombFilter)
        {
            ref var b = ref _bombPool.Get(e);
            if (b.CurrentGridCellTransform is not { } cell)
            {
                continue;
            }

            // The trigger: a quarter cell width around the mine's cell.
            if (KillEnemiesIn(cell.Position, 0.5f * b.Radius))
            {
                b.Explosion = true;
            }

            if (!b.Explosion)
            {
                continue;
            }

            Explode(ref b, cell.Position);
            _bombPool.Del(e);
        }
    }

    private void Explode(ref BombComponent b, Vector3 cellPosition)
    {
        // On the last row there is no cell ahead: the blast stays on the mine's own cell.
        var next = b.NextGridCellTransform;
        if (next is not null)
        {
            KillEnemiesIn(next.Position, b.Radius);
        }

        ExplosionParticleSystem.Raise(_world, ExplosionParticleComponent.ItemTypes.Bomb, cellPosition);
        FreeFirstRowCell(cellPosition);
        if (next is not null)
        {
            ExplosionParticleSystem.Raise(_world, ExplosionParticleComponent.ItemTypes.Bomb, next.Position);
        }

        _vibrationEventPool.Add(_world.NewEntity()).Vibration = VibrationType.MediumImpact;
        if (b.Transform is { SceneObject.IsDestroyed: false } mine)
        {
            _state.Scene.Destroy(mine.SceneObject);
        }
    }

    // Rows past the first keep their cell closed to building.
    private void FreeFirstRowCell(Vector3 cellPosition)
    {
        if (!_gridPool.Has(_state.GridEntity))
        {
            return;
        }

        ref var grid = ref _gridPool.Get(_state.GridEntity);
        if (grid.GameGrid is not { } cells || grid.GridSpace == 0f)
        {
            return;
        }

        int row = (int)MathF.Round(cellPosition.Z / grid.GridSpace, MidpointRounding.ToEven);
        int column = (int)MathF.Round(cellPosition.X / grid.GridSpace, MidpointRounding.ToEven);
        if (row != 0 || column < 0 || column >= cells.GetLength(0) || cells[column, 0].GetPart<GridCellMB>() is not { } gridCell)
        {
            return;
        }

        // A car moved onto the mine's cell still stands there: the cell stays taken.
        int car = gridCell._placedBaseEntity;
        gridCell.CanBuild = !(car >= 1 && _world.IsAlive(car) && _baseOfUnitPool.Has(car) && !_deadPool.Has(car));
        gridCell.Material?.SetFloat(_state.ShaderMaterialFilling, 0f);
        gridCell.GridColor = GridColors.Friendly;
    }

    // Gives every living enemy unit touching the sphere enough damage to die; true when there was one.
    private bool KillEnemiesIn(Vector3 center, float radius)
    {
        bool found = false;
        _state.Scene.GetService<PhysicsWorld>().OverlapSphere(center, radius, LayerMask.Of(Layers.EnemyUnits), _overlaps);
        foreach (var c in _overlaps)
        {
            // A unit already falling back neither sets the mine off nor takes its blast.
            if (c.SceneObject.GetPart<UnitMB>() is not { } unit || !_world.IsAlive(unit._entity) || _deadPool.Has(unit._entity))
            {
                continue;
            }

            found = true;
            int target = unit._entity;

            // A pending smaller hit (a shot this frame) must not save the unit from the blast.
            float lethal = unit.UnitParameterConfig.Health;
            ref var damage = ref _damageEventPool.GetOrAdd(target);
            damage.EntityTarget = target;
            damage.Damage = MathF.Max(damage.Damage, lethal);
        }

        _overlaps.Clear();
        return found;
    }
}
