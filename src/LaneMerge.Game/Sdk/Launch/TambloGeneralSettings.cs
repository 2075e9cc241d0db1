namespace LaneMerge.Game.Sdk;

/// <summary>The general part of the SDK settings: start mode, consent screen, log level, A/B values, links.</summary>
public sealed class TambloGeneralSettings
{
    public const string SdkVersion = "1.1.7f1";

    public bool m_startSdkManually { get; set; }

    public bool m_enableGDPR_screen { get; set; } = true;

    public bool m_overrideGDPR_region { get; set; }

    public bool m_pauseGameOnGDPR { get; set; } = true;

    public bool m_useFacebook { get; set; }

    public bool m_enableIngameConsole { get; set; }

    public TambloLogLevel m_eventsLogLevel { get; set; } = TambloLogLevel.Debug;

    public string m_AB_group { get; set; } = string.Empty;

    public int m_AB_test { get; set; }

    public string m_privacyPolicyLink { get; set; } = string.Empty;

    public string m_termsOfServiceLink { get; set; } = string.Empty;
}
