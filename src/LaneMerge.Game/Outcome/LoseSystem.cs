/*
 * Answers LoseEvent, which LoseCheckSystem raises, by opening the lose panels through the canvas
 * behaviour and then reporting the finished level. The event is deleted last, so each loss is
 * handled once.
 */
using System.Globalization;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Outcome;

/// <summary>Opens the lose panels and reports the loss; nothing is saved and no currency changes.</summary>
public sealed class LoseSystem : IEcsRunSystem
{
    public int entityEvent = -1;

    [EcsInject]
    [EcsInc(typeof(LoseEvent))]
    private EcsFilter _loseEventFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<LoseEvent> _loseEventPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _loseEventFilter)
        {
            entityEvent = e;
            // Without an interface component, or with a canvas behaviour of another type, the
            // panels are skipped but the loss is still reported.
            if (_interfacePool.Has(_state.InterfaceEntity) && _interfacePool.Get(_state.InterfaceEntity).CanvasBehaviour is CanvasBehaviourMB canvas)
            {
                canvas.OpenLosePanels();
            }

            TambloIntegration.RaiseLevelFinishedEvent(
                _state.App,
                _state.LevelProgressIndex.ToString(CultureInfo.InvariantCulture),
                LevelFinishedResult.lose,
                "Lose",
                string.Empty,
                _state.Scene.Name);
            _loseEventPool.Del(e);
        }
    }
}
