namespace LaneMerge.Game.Sdk;

/// <summary>The attribution part of the SDK settings. The app token is content: it is never logged.</summary>
public sealed class TambloAttributionSettings
{
    public bool m_useAdjust { get; set; }

    public string m_adjustAppToken { get; set; } = string.Empty;

    public string m_adjustLogLevel { get; set; } = "Info";

    public string m_adjustEnviroment { get; set; } = "Sandbox";

    public bool m_adjustSendInBackground { get; set; }

    public bool m_adjustEvenBufferingEnabled { get; set; }

    public bool m_adjustLaunchDeferredDeeplink { get; set; } = true;

    public bool m_sendAdRevenueEvents { get; set; }
}
