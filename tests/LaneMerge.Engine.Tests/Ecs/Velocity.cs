/*
 * A one-field data component that the world tests pair with Position.
 */
namespace LaneMerge.Engine.Tests.Ecs;

internal struct Velocity
{
    public float X;
}
