namespace LaneMerge.Engine.Tests.Ecs;

/// <summary>One-frame event record, normally raised on a fresh entity.</summary>
internal struct PingEvent
{
    public int Value;
}
