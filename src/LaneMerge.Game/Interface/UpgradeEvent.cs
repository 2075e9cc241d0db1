namespace LaneMerge.Game.Interface;

/// <summary>A base of a new highest level exists.</summary>
public struct UpgradeEvent
{
}
