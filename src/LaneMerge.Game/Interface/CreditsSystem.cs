using LaneMerge.Engine.Input;
using LaneMerge.Game.Input;

namespace LaneMerge.Game.Interface;

/// <summary>Shows the credits on request and closes them at the next touch on the field.</summary>
public sealed class CreditsSystem : IEcsRunSystem
{
    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    [EcsInc(typeof(CreditsEvent))]
    private EcsFilter? _creditsFilter = null;

    [EcsInject]
    private EcsPool<InterfaceComponent>? _interfacePool = null;

    [EcsInject]
    [EcsInc(typeof(TouchComponent))]
    private EcsFilter? _touchFilter = null;

    private bool _isActive;

    public void Run(EcsSystems systems)
    {
        var state = _state!;
        var world = state.World;
        var credits = world.GetPool<CreditsEvent>();
        var settings = _interfacePool!.Has(state.InterfaceEntity)
            ? _interfacePool.Get(state.InterfaceEntity).SettingsPanelBehaviour as SettingsPanelBehaviourMB
            : null;

        foreach (int e in _creditsFilter!)
        {
            _isActive = true;
            settings?.OpenFromSystem();
            credits.Del(e);
        }

        // Closed by a press on the panel itself: the next touch on the field has nothing left to close.
        if (_isActive && settings?._creditsPanel is { ActiveSelf: false })
        {
            _isActive = false;
        }

        if (!_isActive)
        {
            return;
        }

        var touches = world.GetPool<TouchComponent>();
        foreach (int e in _touchFilter!)
        {
            if (touches.Get(e).Phase == TouchPhase.Began)
            {
                settings?.CloseCredits();
                _isActive = false;
            }
        }
    }
}
