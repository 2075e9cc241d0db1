namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>Tag: no fields, its presence is the information.</summary>
internal struct Frozen
{
}
