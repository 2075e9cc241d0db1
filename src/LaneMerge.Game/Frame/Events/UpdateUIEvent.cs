namespace LaneMerge.Game.Frame.Events;

/// <summary>The HUD must be refreshed.</summary>
public struct UpdateUIEvent
{
}
