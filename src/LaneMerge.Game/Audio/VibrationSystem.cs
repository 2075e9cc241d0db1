using LaneMerge.Engine.Haptics;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Audio;

/// <summary>
/// Plays vibration requests as haptics, at most one per half second of game time per instance. During the
/// cooldown one waiting request is dropped each frame; with vibration switched off every request is dropped.
/// </summary>
public sealed class VibrationSystem : IEcsRunSystem
{
    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    [EcsInc(typeof(VibrationEvent))]
    private EcsFilter? _vibrationFilter = null;

    private readonly float _coolDown = 0.5f;
    private float _timer;

    /// <summary>Seconds of game time before this instance may play again (0 or less: ready).</summary>
    public float Timer => _timer;

    public void Run(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var filter = _vibrationFilter ?? state.World.Filter<VibrationEvent>().End();
        var events = state.World.GetPool<VibrationEvent>();

        // Scaled time: the cooldown holds while the game is frozen.
        _timer -= state.App.Time.DeltaTime;

        foreach (int e in filter)
        {
            if (!state.Vibration)
            {
                events.Del(e);
                continue;
            }

            if (_timer > 0f)
            {
                events.Del(e);
                break;
            }

            var preset = PresetOf(events.Get(e).Vibration);
            events.Del(e);
            if (preset is { } p)
            {
                _timer = _coolDown;
                state.App.GetService<HapticsService>().Play(p);
            }
        }
    }

    /// <summary>The haptic of a vibration type; null for a value outside the eight.</summary>
    public static HapticPreset? PresetOf(VibrationType type) => type switch
    {
        VibrationType.HeavyImpact => HapticPreset.HeavyImpact,
        VibrationType.LightImpack => HapticPreset.LightImpact,
        VibrationType.MediumImpact => HapticPreset.MediumImpact,
        VibrationType.RigitImpact => HapticPreset.RigidImpact,
        VibrationType.Selection => HapticPreset.Selection,
        VibrationType.SoftImpact => HapticPreset.SoftImpact,
        VibrationType.Success => HapticPreset.Success,
        VibrationType.Warning => HapticPreset.Warning,
        _ => null,
    };
}
