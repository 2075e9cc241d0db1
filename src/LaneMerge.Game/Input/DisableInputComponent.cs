namespace LaneMerge.Game.Input;

/// <summary>Named by input filters as an exclusion; nothing attaches it.</summary>
public struct DisableInputComponent
{
}
