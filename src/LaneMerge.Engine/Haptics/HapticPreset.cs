namespace LaneMerge.Engine.Haptics;

/// <summary>The device's haptic patterns, numbered in the order the game's vibration types use.</summary>
public enum HapticPreset
{
    HeavyImpact = 0,
    LightImpact = 1,
    MediumImpact = 2,
    RigidImpact = 3,
    Selection = 4,
    SoftImpact = 5,
    Success = 6,
    Warning = 7,
}
