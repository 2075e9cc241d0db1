namespace LaneMerge.Game.Frame.Components;

/// <summary>Marks the input entity, always entity 0.</summary>
public struct InputComponent
{
}
