namespace LaneMerge.Game.Frame.Components;

/// <summary>A base or unit that has died; its View and Health are gone.</summary>
public struct Dead
{
}
