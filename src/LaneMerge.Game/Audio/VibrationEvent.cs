namespace LaneMerge.Game.Audio;

/// <summary>Asks for a vibration preset.</summary>
public struct VibrationEvent
{
    public VibrationType Vibration;

    /// <summary>The haptic presets.</summary>
    public enum VibrationType
    {
        HeavyImpact = 0,
        LightImpack = 1,
        MediumImpact = 2,
        RigitImpact = 3,
        Selection = 4,
        SoftImpact = 5,
        Success = 6,
        Warning = 7,
    }
}
