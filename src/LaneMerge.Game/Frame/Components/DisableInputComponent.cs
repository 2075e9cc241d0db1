namespace LaneMerge.Game.Frame.Components;

/// <summary>Named by input filters as an exclusion; nothing attaches it.</summary>
public struct DisableInputComponent
{
}
