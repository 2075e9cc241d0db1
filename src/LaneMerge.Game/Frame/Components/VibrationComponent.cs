namespace LaneMerge.Game.Frame.Components;

/// <summary>Marks the vibration entity.</summary>
public struct VibrationComponent
{
}
