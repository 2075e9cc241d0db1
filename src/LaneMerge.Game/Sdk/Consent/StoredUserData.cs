namespace LaneMerge.Game.Sdk;

/// <summary>The anonymous user record as it is written inside "identifier.uid".</summary>
internal sealed class StoredUserData
{
    public string uuid { get; set; } = string.Empty;

    public int consentStatus { get; set; }
}
