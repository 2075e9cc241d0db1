namespace LaneMerge.Game.Sdk;

/// <summary>
/// What the desktop's local services answer in place of the phone's: the country the mediation service
/// reports, and the consent a run without a window uses (nobody is there to tap the screen).
/// </summary>
public sealed class TambloLocalServicesSettings
{
    public string m_countryCode { get; set; } = string.Empty;

    /// <summary>"accepted" or "declined"; anything else counts as declined.</summary>
    public string m_headlessConsent { get; set; } = "declined";
}
