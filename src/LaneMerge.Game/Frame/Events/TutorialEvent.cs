namespace LaneMerge.Game.Frame.Events;

/// <summary>Show the current tutorial stage.</summary>
public struct TutorialEvent
{
}
