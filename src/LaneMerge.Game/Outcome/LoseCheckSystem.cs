/*
 * Turns a LoseCheck into a lost match without testing any condition itself: whoever raises the
 * request has already decided. Run asks for a vibration, gives units their closing animations, and
 * marks units, bases and turrets with GameEnded through MarkEnded. It then sets the game mode to
 * lose and raises LoseEvent, which LoseSystem answers with the panels and the report.
 */
using LaneMerge.Game.Audio;
using LaneMerge.Game.Combat;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Outcome;

/// <summary>Ends the match as lost at once: every unit, base and turret stops and the mode switches to lose.</summary>
public sealed class LoseCheckSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(LoseCheck))]
    private EcsFilter _loseCheckFilter = null!;

    /// <summary>
    /// Units carrying Dead are not excluded here, unlike in WinCheckSystem, so they are marked as
    /// ended too.
    /// </summary>
    [EcsInject]
    [EcsInc(typeof(Unit))]
    private EcsFilter _unitFilter = null!;

    [EcsInject]
    [EcsInc(typeof(BaseOfUnit))]
    private EcsFilter _baseFilter = null!;

    [EcsInject]
    [EcsInc(typeof(TurretComponent))]
    private EcsFilter _turretFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<LoseEvent> _loseEventPool = null!;

    [EcsInject]
    private EcsPool<LoseCheck> _loseCheckPool = null!;

    [EcsInject]
    private EcsPool<GameEnded> _gameEndedPool = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    [EcsInject]
    private EcsPool<VibrationEvent> _vibrationEventPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _loseCheckFilter)
        {
            _vibrationEventPool.Add(_world.NewEntity()).Vibration = VibrationType.MediumImpact;
            foreach (int u in _unitFilter)
            {
                // An animation request already waiting on the unit is kept; only units without one
                // get the closing pose, Defeat for friendly units and Win for the rest.
                if (!_animationSwitchEventPool.Has(u))
                {
                    bool friendly = _unitPool.Get(u).UnitType == UnitTypes.FriendlyUnit;
                    _animationSwitchEventPool.Add(u).AnimationSwitcher = friendly ? AnimationType.Defeat : AnimationType.Win;
                }

                MarkEnded(u);
            }

            foreach (int b in _baseFilter)
            {
                MarkEnded(b);
            }

            foreach (int t in _turretFilter)
            {
                MarkEnded(t);
            }

            _state.GameMode = GameMode.lose;
            _loseEventPool.Add(_world.NewEntity());
            _loseCheckPool.Del(e);
        }
    }

    private void MarkEnded(int entity)
    {
        // The check makes marking repeatable: an entity may already carry the mark, for example a
        // turret marked by LineCloseSystem.
        if (!_gameEndedPool.Has(entity))
        {
            _gameEndedPool.Add(entity);
        }
    }
}
