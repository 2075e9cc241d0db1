namespace LaneMerge.Game.Spawning;

/// <summary>An enemy base that spawns no more units.</summary>
public struct NoSpawn
{
}
