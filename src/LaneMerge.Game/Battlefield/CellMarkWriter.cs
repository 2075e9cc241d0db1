namespace LaneMerge.Game.Battlefield;

/// <summary>
/// Keeps the mark of every playable cell naming the car that stands on it. Cars change cells in many places (drags,
/// merges, purchases, rides, a saved board), so the marks are brought up to date once a frame, in the animation
/// stage after the systems, routines and tweens: the host then sees the board as the frame left it.
/// </summary>
public sealed class CellMarkWriter(EcsWorld world) : IFrameStageService
{
    private readonly List<(GridCellMB Cell, CellMark Mark)> _cells = new();
    private readonly EcsPool<BaseOfUnit> _bases = world.GetPool<BaseOfUnit>();

    public void Add(GridCellMB cell, CellMark mark) => _cells.Add((cell, mark));

    public void OnFrameStage(FrameStage stage)
    {
        if (stage != FrameStage.Animation)
        {
            return;
        }

        foreach (var (cell, mark) in _cells)
        {
            mark.Car = CarOn(cell);
        }
    }

    private RenderMark? CarOn(GridCellMB cell)
    {
        // 0 is no car: entity 0 is always the input entity.
        int e = cell._placedBaseEntity;
        return e > 0 && world.IsAlive(e) && _bases.Has(e) && _bases.Get(e).BaseOfUnitMB is { IsAttached: true } car
            ? car.SceneObject.GetPart<RenderMark>()
            : null;
    }
}
