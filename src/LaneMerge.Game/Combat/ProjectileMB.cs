using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Combat;

/// <summary>Scene behaviour of a projectile; the world's records point at it.</summary>
public sealed class ProjectileMB : Behaviour
{
}
