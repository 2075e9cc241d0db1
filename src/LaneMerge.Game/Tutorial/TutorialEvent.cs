namespace LaneMerge.Game.Tutorial;

/// <summary>Show the current tutorial stage.</summary>
public struct TutorialEvent
{
}
