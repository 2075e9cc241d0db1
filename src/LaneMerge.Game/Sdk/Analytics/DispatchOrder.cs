namespace LaneMerge.Game.Sdk;

/// <summary>Whether an event's action runs before or after the event is logged.</summary>
public enum DispatchOrder
{
    BeforeLog = 0,
    AfterLog = 1,
}
