namespace LaneMerge.Game.Audio;

/// <summary>Marks the vibration entity.</summary>
public struct VibrationComponent
{
}
