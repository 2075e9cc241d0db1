namespace LaneMerge.Game.Interface;

/// <summary>Open or close the credits.</summary>
public struct CreditsEvent
{
}
