namespace LaneMerge.Game.Outcome;

/// <summary>Applies time-scale requests in order; the last one of a frame stays in force.</summary>
public sealed class TimeScaleSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(TimeScaleEvent))]
    private EcsFilter _timeScaleFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<TimeScaleEvent> _timeScaleEventPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _timeScaleFilter)
        {
            _state.App.Time.TimeScale = _timeScaleEventPool.Get(e).TimeScale;
            _timeScaleEventPool.Del(e);
        }
    }
}
