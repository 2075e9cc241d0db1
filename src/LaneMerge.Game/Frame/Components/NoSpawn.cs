namespace LaneMerge.Game.Frame.Components;

/// <summary>An enemy base that spawns no more units.</summary>
public struct NoSpawn
{
}
