namespace LaneMerge.Game.Frame.Components;

/// <summary>An entity that stops acting because the match is decided.</summary>
public struct GameEnded
{
}
