namespace LaneMerge.Game.Interface;

/// <summary>The HUD must be refreshed.</summary>
public struct UpdateUIEvent
{
}
