namespace LaneMerge.Game.Sdk;

/// <summary>The player's answer to the consent screen, as stored in the anonymous user record.</summary>
public enum ConsentValue
{
    none = 0,
    accepted = 1,
    declined = 2,
}
