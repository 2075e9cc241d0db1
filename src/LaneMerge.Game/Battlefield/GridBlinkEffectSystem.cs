/*
 * Animates the blink value on cell materials for a grid entity that carries a GridBlinkEvent. Each
 * run advances one shared phase, writes its sine to the playable cells, and skips the pick-up cell
 * named in the event. When the event's Stop flag is set, the run clears the value and removes the
 * event, which ends the effect.
 */
namespace LaneMerge.Game.Battlefield;

/// <summary>While a base is held, the playable cells other than its pick-up cell pulse; the pulse stops with the drop.</summary>
public sealed class GridBlinkEffectSystem : IEcsRunSystem
{
    /// <summary>
    /// Radians per second: one pulse spans π radians, so it lasts about 1.05 seconds.
    /// </summary>
    private const float PulseSpeed = 3f;
    private const float PulseHeight = 0.5f;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    [EcsInc(typeof(Grid), typeof(GridBlinkEvent))]
    private EcsFilter _blinkingGrid = null!;

    [EcsInject]
    private EcsPool<Grid> _gridPool = null!;

    [EcsInject]
    private EcsPool<GridBlinkEvent> _blinkPool = null!;

    // Phase of the pulse in radians; kept between drags on purpose.
    private float sin;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _blinkingGrid)
        {
            ref var blink = ref _blinkPool.Get(e);
            ref var grid = ref _gridPool.Get(e);
            // Only the first half of the sine wave is used, so the phase returns to 0 once past π.
            if (sin > MathF.PI)
            {
                sin = 0f;
            }
            else
            {
                sin += _state.App.Time.DeltaTime * PulseSpeed;
            }

            // The last step can overshoot π, where the sine is negative; the clamp holds that at
            // 0. The peak is 0.5, at π/2.
            float value = PulseHeight * Math.Clamp(MathF.Sin(sin), 0f, 1f);
            foreach (var cell in grid.GameGrid!)
            {
                var mb = cell.GetPart<GridCellMB>();
                if (mb is null || mb.ZLine >= _state.GameConfig.MaximumBuildingLines
                    || (mb.XLine == blink.CurrentGridCell.x && mb.ZLine == blink.CurrentGridCell.y))
                {
                    continue;
                }

                cell.GetPartInChildren<MeshRenderer>()?.Material.SetFloat(MaterialProperties.Blink, value);
            }

            // Checked after the pulse is written, so the zeros below are the frame's last word on
            // every cell.
            if (blink.Stop)
            {
                foreach (var cell in grid.GameGrid!)
                {
                    cell.GetPartInChildren<MeshRenderer>()?.Material.SetFloat(MaterialProperties.Blink, 0f);
                }

                // Without the event the grid leaves the filter, and Run does nothing until another
                // one is added.
                _blinkPool.Del(e);
            }
        }
    }
}
