namespace LaneMerge.Game.Frame.Events;

/// <summary>A base of a new highest level exists.</summary>
public struct UpgradeEvent
{
}
