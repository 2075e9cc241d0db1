namespace LaneMerge.Game.Input;

/// <summary>Marks the input entity, always entity 0.</summary>
public struct InputComponent
{
}
