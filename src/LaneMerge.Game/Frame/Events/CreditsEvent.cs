namespace LaneMerge.Game.Frame.Events;

/// <summary>Open or close the credits.</summary>
public struct CreditsEvent
{
}
