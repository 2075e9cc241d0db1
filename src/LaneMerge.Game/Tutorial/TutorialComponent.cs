namespace LaneMerge.Game.Tutorial;

/// <summary>Present on the tutorial entity while the tutorial runs.</summary>
public struct TutorialComponent
{
}
