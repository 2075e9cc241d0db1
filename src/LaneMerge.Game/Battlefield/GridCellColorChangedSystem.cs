using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Battlefield;

/// <summary>
/// Paints territory: the cell under each line's first unit fades towards that unit's side. A friendly unit
/// that fully repaints an enemy cell wins it back as buildable; an enemy unit takes a cell as soon as it enters.
/// </summary>
public sealed class GridCellColorChangedSystem : IEcsRunSystem
{
    private const float _friendlyMeasurmentError = 0.01f;
    private const float _enemyMeasurmentError = 0.99f;
    private const int _dividerForCalculateCenterOfGridCell = 2;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    [EcsInc(typeof(Unit), typeof(View), typeof(IsFirst))]
    private EcsFilter _firstUnits = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private EcsPool<BaseOfUnit> _baseOfUnitPool = null!;

    [EcsInject]
    private EcsPool<Dead> _deadPool = null!;

    private GridCellMB? _gridCellMB;
    private float _filling;

    public void Run(EcsSystems systems)
    {
        ref var grid = ref _gridPool.Get(_state.GridEntity);
        foreach (var first in _firstUnits.Walk(_unitPool, _viewPool))
        {
            int e = first.Entity;
            ref var unit = ref first.Item1;
            var position = first.Item2.Transform!.Position;
            int row = (int)MathF.Round(position.Z / grid.GridSpace, MidpointRounding.ToEven);
            // A unit just spawned at a bunker or walking past the last row stands on no cell.
            if (row < 0 || row >= grid.Size.y || unit.XLineNumber < 0 || unit.XLineNumber >= grid.Size.x)
            {
                continue;
            }

            var cell = grid.GameGrid![unit.XLineNumber, row];
            _gridCellMB = cell.GetPart<GridCellMB>()!;
            var material = _gridCellMB.Material;
            _filling = material?.GetFloat(_state.ShaderMaterialFilling) ?? 0f;

            float cz = cell.Transform.Position.Z;
            float depth = cell.Transform.LocalScale.Z;
            float half = depth / _dividerForCalculateCenterOfGridCell;
            if (unit.UnitType == UnitTypes.FriendlyUnit)
            {
                float progress = Math.Clamp((position.Z - (cz - half)) / depth, 0f, 1f);
                if (_filling < _friendlyMeasurmentError)
                {
                    if (!_gridCellMB.CanBuild && _gridCellMB.GridColor == GridColors.Enemys)
                    {
                        // Won back, but a car still standing on it keeps it taken.
                        _gridCellMB.CanBuild = !HasLiveCar(_gridCellMB);
                        _gridCellMB.GridColor = GridColors.Friendly;
                        _filling = 0f;
                    }
                }
                else if (progress >= 1f - _filling)
                {
                    _filling = 1f - progress;
                }
            }
            else if (_filling <= _enemyMeasurmentError)
            {
                float progress = Math.Clamp((cz + half - position.Z) / depth, 0f, 1f);
                if (progress >= _filling)
                {
                    _filling = progress;
                    _gridCellMB.CanBuild = false;
                    _gridCellMB.GridColor = GridColors.Enemys;

                    // The cell is lost, not the car on it: only the enemy's contact sends that car away.
                    if (!HasLiveCar(_gridCellMB))
                    {
                        _gridCellMB._placedBaseEntity = 0;
                    }
                }
            }

            material?.SetFloat(_state.ShaderMaterialFilling, _filling);
        }
    }

    private bool HasLiveCar(GridCellMB cell)
    {
        int e = cell._placedBaseEntity;
        return e >= 1 && _world.IsAlive(e) && _baseOfUnitPool.Has(e) && !_deadPool.Has(e)
            && _baseOfUnitPool.Get(e).BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits;
    }
}
