namespace LaneMerge.Game.Spawning;

/// <summary>The leading unit of its side on its line, the only one that fights.</summary>
public struct IsFirst
{
}
