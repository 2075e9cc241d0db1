/*
 * Holds a WinCheck request until a countdown has run out, then declares the win. While time
 * remains, Run lowers the countdown and leaves the request in place, so the next run meets it
 * again. Once it is used up, living units get their poses, the mode becomes win, and a WinEvent is
 * raised for WinSystem.
 */
using System.Numerics;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Combat;
using AnimationType = LaneMerge.Game.Combat.AnimationSwitchEvent.AnimationType;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Outcome;

/// <summary>
/// Declares the win about one second of game time after the last line closed: units turn to their
/// victory and defeat poses and the mode switches to win, so the win group runs in the same frame.
/// </summary>
public sealed class WinCheckSystem : IEcsRunSystem
{
    /// <summary>
    /// Runs down only while a WinCheck exists. With steps of 0.25 four runs bring it from 1 to 0,
    /// and the fifth declares the win.
    /// </summary>
    public float waitToStart = 1f;

    [EcsInject]
    [EcsInc(typeof(WinCheck))]
    private EcsFilter _winCheckFilter = null!;

    [EcsInject]
    [EcsInc(typeof(Unit))]
    [EcsExc(typeof(Dead))]
    private EcsFilter _unitFilter = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<View> _viewPool = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<AnimationSwitchEvent> _animationSwitchEventPool = null!;

    [EcsInject]
    private EcsPool<WinEvent> _winEventPool = null!;

    [EcsInject]
    private EcsPool<VibrationEvent> _vibrationEventPool = null!;

    [EcsInject]
    private EcsPool<WinCheck> _winCheckPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _winCheckFilter)
        {
            if (waitToStart > 0f)
            {
                waitToStart -= _state.App.Time.DeltaTime;
                continue;
            }

            foreach (int u in _unitFilter)
            {
                bool friendly = _unitPool.Get(u).UnitType == UnitTypes.FriendlyUnit;
                if (friendly && _viewPool.Has(u) && _viewPool.Get(u).Transform is { } t)
                {
                    // Face the player's end.
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                }

                // A request already waiting on the unit is kept rather than replaced.
                if (!_animationSwitchEventPool.Has(u))
                {
                    _animationSwitchEventPool.Add(u).AnimationSwitcher = friendly ? AnimationType.Win : AnimationType.Defeat;
                }
            }

            _vibrationEventPool.Add(_world.NewEntity()).Vibration = VibrationType.MediumImpact;
            // Clears any overshoot below zero; a later WinCheck on this instance would pass
            // without a wait.
            waitToStart = 0f;
            _state.GameMode = GameMode.win;
            _winEventPool.Add(_world.NewEntity());
            _winCheckPool.Del(e);
        }
    }
}
