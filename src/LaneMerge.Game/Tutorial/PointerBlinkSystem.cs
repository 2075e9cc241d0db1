using System.Numerics;
using LaneMerge.Engine.Ecs;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;

namespace LaneMerge.Game.Tutorial;

/// <summary>
/// Animates the tutorial's hand in real time, so it keeps moving while a lesson stops game time: a drag glides
/// from start to end in one second and jumps back, a tap pulses the hand's size on the spot.
/// </summary>
public sealed class PointerBlinkSystem : IEcsRunSystem
{
    public const float TapPulseRate = 5f;

    /// <summary>The animation phase, shared by whichever animation runs.</summary>
    public float f;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    [EcsInc(typeof(PointerBlinkEvent))]
    private EcsFilter _blinkFilter = null!;

    [EcsInject]
    private EcsPool<PointerBlinkEvent> _pointerBlinkPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    public void Run(EcsSystems systems)
    {
        if (!_interfacePool.Has(_state.InterfaceEntity)
            || _interfacePool.Get(_state.InterfaceEntity).TutorialPanelBehaviour is not TutorialPanelBehaviourMB { HandPointerRect: { } hand })
        {
            return;
        }

        float dt = _state.App.Time.UnscaledDeltaTime;
        foreach (int e in _blinkFilter)
        {
            ref var blink = ref _pointerBlinkPool.Get(e);
            if (blink.isMergeTutorial)
            {
                f = f > 1f ? 0f : f + dt;
                var p = Vector3.Lerp(blink.StartRect, blink.EndRect, Math.Clamp(f, 0f, 1f));
                hand.Transform.Position = new Vector3(p.X, p.Y, hand.Transform.Position.Z);
                continue;
            }

            f = f > MathF.PI ? 0f : f + (dt * (blink.TapSpeed + 1) * TapPulseRate);
            hand.Transform.Position = new Vector3(blink.StartRect.X, blink.StartRect.Y, hand.Transform.Position.Z);
            float s = 0.5f + MathF.Sin(f);
            hand.Transform.LocalScale = new Vector3(s, s, s);
        }
    }
}
