using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Spawning;

/// <summary>Scene behaviour of a base; the world's records point at it.</summary>
public sealed class BaseOfUnitMB : Behaviour
{
}
