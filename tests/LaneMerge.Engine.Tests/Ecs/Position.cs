namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>Data component with a reference field, so zero-initialisation of references is visible.</summary>
internal struct Position
{
    public float X;
    public float Y;
    public object? Owner;
}
