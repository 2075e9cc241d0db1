/*
 * Copies touch 0 into the TouchComponent of the input entity, the record that the item drag reads
 * for its phase and position. Each run first refreshes the interface's pointer data, then asks the
 * event system whether the pointer is over the interface, and only then stores the phase. Presses
 * on the interface are held back, while moves, rests and ends are stored wherever they happen.
 * That is how an item can be dragged off its button although its press was never recorded.
 */
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using EngineTouchPhase = LaneMerge.Engine.Input.TouchPhase;

namespace LaneMerge.Game.Input;

/// <summary>
/// Writes the first active touch of the frame into the input entity's <see cref="TouchComponent"/>.
/// A press that lands on the interface is dropped so it can never start a drag.
/// </summary>
public sealed class InputSystem : IEcsRunSystem
{
    [EcsInject]
    [EcsInc(typeof(InputComponent))]
    [EcsExc(typeof(DisableInputComponent))]
    private EcsFilter _inputFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<TouchComponent> _touchPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    public void Run(EcsSystems systems)
    {
        var input = _state.App.Input;
        foreach (int e in _inputFilter)
        {
            // Without a touch the record stays as it is: it is neither cleared nor removed here,
            // so a stored Ended remains readable.
            if (input.TouchCount == 0)
            {
                continue;
            }

            var touch = input.GetTouch(0);
            var eventSystem = CurrentEventSystem();
            if (_interfacePool.Has(_state.InterfaceEntity))
            {
                ref var ui = ref _interfacePool.Get(_state.InterfaceEntity);
                // Only Position can be changed on existing pointer data, so a different event
                // system needs a new instance.
                if (ui.PointerEventData is PointerEventData current && current.EventSystem == eventSystem)
                {
                    current.Position = touch.Position;
                }
                else
                {
                    ui.PointerEventData = new PointerEventData(eventSystem, touch.Position);
                }
            }

            // Without an event system nothing counts as interface, and the press is recorded as a
            // normal one.
            bool overUi = eventSystem is not null && eventSystem.IsPointerOverGameObject();
            // A press while the last gesture is still open means its finger lifted unseen, in the frame the
            // press came: that gesture ends where it was last seen, and the press lands on the interface as usual.
            if (touch.Phase == EngineTouchPhase.Began && overUi && _touchPool.Has(e) && _touchPool.Get(e).Phase != EngineTouchPhase.Ended)
            {
                ref var open = ref _touchPool.Get(e);
                open.Phase = EngineTouchPhase.Ended;
                open.Direction = default;
            }

            switch (touch.Phase)
            {
                // A press over the interface matches no case, so the switch neither creates nor
                // changes the record for it.
                case EngineTouchPhase.Began when !overUi:
                    {
                        ref var t = ref _touchPool.GetOrAdd(e);
                        t.Phase = EngineTouchPhase.Began;
                        t.Direction = default;
                        t.Position = touch.Position;
                        // The origin for later offsets is written only here; the other phases
                        // leave it alone.
                        t.InitialPosition = touch.Position;
                        break;
                    }

                case EngineTouchPhase.Ended:
                case EngineTouchPhase.Canceled:
                    {
                        // The record may not exist yet when the press was dropped on the
                        // interface, hence GetOrAdd.
                        ref var t = ref _touchPool.GetOrAdd(e);
                        t.Phase = EngineTouchPhase.Ended;
                        t.Direction = default;
                        t.Position = touch.Position;
                        break;
                    }

                case EngineTouchPhase.Moved:
                    {
                        ref var t = ref _touchPool.GetOrAdd(e);
                        t.Phase = EngineTouchPhase.Moved;
                        // The offset counts from the press, not from the last frame: pressed at
                        // (100, 200) and now at (130, 190) gives (30, -10).
                        t.Direction = touch.Position - t.InitialPosition;
                        t.Position = touch.Position;
                        break;
                    }

                case EngineTouchPhase.Stationary:
                    {
                        ref var t = ref _touchPool.GetOrAdd(e);
                        t.Phase = EngineTouchPhase.Stationary;
                        t.Direction = default;
                        t.Position = touch.Position;
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// The event system held by the interface entity wins over the scene's service; null means
    /// neither exists.
    /// </summary>
    private UiEventSystem? CurrentEventSystem()
    {
        if (_interfacePool.Has(_state.InterfaceEntity) && _interfacePool.Get(_state.InterfaceEntity).EventSystem is { } es)
        {
            return es;
        }

        return _state.Scene.TryGetService(out UiEventSystem sceneEvents) ? sceneEvents : null;
    }
}
