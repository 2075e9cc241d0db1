namespace LaneMerge.Game.Sdk;

/// <summary>The mediation part of the SDK settings. The key is content: it is never logged.</summary>
public sealed class TambloMediationSettings
{
    /// <summary>Countries whose players are asked for consent, in the order the region test reads them.</summary>
    public static IReadOnlyList<string> DefaultRegionCodes { get; } =
    [
        "AT", "BE", "BG", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
        "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB",
    ];

    /// <summary>Empty here on purpose: the key comes from the settings file, never from code.</summary>
    public string m_maxSdkKey { get; set; } = string.Empty;

    public bool m_enableVerboseLogging { get; set; }

    public TambloAdUnitSettings m_interstitial { get; set; } = new();

    public TambloAdUnitSettings m_rewarded { get; set; } = new();

    public TambloAdUnitSettings m_banner { get; set; } = new();

    public TambloAdUnitSettings m_mrec { get; set; } = new();

    public List<string> GDPR_REGION_CODES { get; set; } = [.. DefaultRegionCodes];
}
