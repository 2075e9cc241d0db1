namespace LaneMerge.Game.Sdk;

/// <summary>Outcome of the analytics platform's dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
