/*
 * Carries out what follows a declared win, once for each WinEvent. Run reports the level, starts
 * the panel's delayed entrance, adds the level reward, sets the bonus line, stops the item
 * cooldowns and saves. A missing panel or missing level parameters skip only their own step, so
 * the progress is still saved. The move to the next level is left to the panel's NextLevel.
 */
using System.Globalization;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Outcome;

/// <summary>Reports the win, opens the win panel, pays the level reward and saves the progress.</summary>
public sealed class WinSystem : IEcsRunSystem
{
    public int entityEvent = -1;

    [EcsInject]
    [EcsInc(typeof(WinEvent))]
    private EcsFilter _winEventFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<WinEvent> _winEventPool = null!;

    [EcsInject]
    private EcsPool<UpdateUIEvent> _updateUIEventPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    [EcsInject]
    private EcsPool<Level> _levelPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _winEventFilter)
        {
            entityEvent = e;
            // The report uses the progress index of the level just won, because NextLevel raises
            // it only afterwards.
            TambloIntegration.RaiseLevelFinishedEvent(
                _state.App,
                _state.LevelProgressIndex.ToString(CultureInfo.InvariantCulture),
                LevelFinishedResult.win,
                "Win",
                string.Empty,
                _state.Scene.Name);

            var panel = WinPanel();
            // The panel waits a second before it shows, so the bonus text set further down is in
            // place by then.
            panel?.StartWinEvent();

            var levels = _state.LevelsConfig.LevelParameterConfig;
            // Scene numbers of levels start at 1 and the list at 0: scene 1 reads entry 0, while
            // scene 0 gives -1 and pays no reward.
            int index = _state.SceneNumber - 1;
            if (index >= 0 && index < levels.Count)
            {
                _state.PlayerResourceValue += levels[index].CurrencyValuePerLevel;
            }
            else
            {
                _state.App.Log.Error($"No level parameters for scene {_state.SceneNumber}: no reward paid");
            }

            bool hasLevel = _world.IsAlive(_state.LevelControllerEntity) && _levelPool.Has(_state.LevelControllerEntity);
            if (hasLevel && _levelPool.Get(_state.LevelControllerEntity).AllUnitsCounter >= 1)
            {
                if (panel?._bonusValue is { } bonus)
                {
                    // LineCloseSystem has already added this amount to the player's currency, with
                    // the same floor of zero, so it is only displayed here. A remainder of -20
                    // reads "+ 0".
                    bonus.Value = "+ " + Math.Max(0, _levelPool.Get(_state.LevelControllerEntity).CurrencyDropFromUnitPerLvl).ToString(CultureInfo.InvariantCulture);
                }

                // The line is built hidden; a win with a bonus shows it.
                panel?._bonusPanel?.SceneObject.SetActive(true);
            }
            else
            {
                panel?._bonusPanel?.SceneObject.SetActive(false);
            }

            _updateUIEventPool.Add(_world.NewEntity());
            StopItemCooldowns();
            // Saving comes after the reward so that the stored currency includes it.
            _state.Save();
            _winEventPool.Del(e);
        }
    }

    /// <summary>
    /// Gives null when the interface component is absent or holds a behaviour of another type,
    /// which is why the caller reaches the panel through null checks.
    /// </summary>
    private WinPanelBehaviourMB? WinPanel() =>
        _interfacePool.Has(_state.InterfaceEntity) ? _interfacePool.Get(_state.InterfaceEntity).WinPanelBehaviour as WinPanelBehaviourMB : null;

    // The item cooldowns stop where they are once the match is won.
    private void StopItemCooldowns()
    {
        // Without the canvas behaviour there are no item behaviours to reach, so nothing is
        // stopped.
        if (!_interfacePool.Has(_state.InterfaceEntity) || _interfacePool.Get(_state.InterfaceEntity).CanvasBehaviour is not CanvasBehaviourMB canvas)
        {
            return;
        }

        (canvas.MinesMB as Behaviour)?.StopAllRoutines();
        (canvas.BarricadesMB as Behaviour)?.StopAllRoutines();
    }
}
