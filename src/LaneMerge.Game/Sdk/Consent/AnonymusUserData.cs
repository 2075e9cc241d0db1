namespace LaneMerge.Game.Sdk;

/// <summary>The anonymous player: an identifier and the consent decision, which is set once and then kept.</summary>
public sealed class AnonymusUserData
{
    public const string AlreadySetText = "Consent value alredy set and cannot be changed!";

    public AnonymusUserData(string uuid, int consentStatus)
    {
        m_uuid = uuid;
        m_consentSatus = consentStatus;
    }

    public string m_uuid { get; }

    /// <summary>A <see cref="ConsentValue"/> as stored.</summary>
    public int m_consentSatus { get; private set; }

    public void UpdateConsentStatus(ConsentValue value, TambloLogger logger)
    {
        if (m_consentSatus != (int)ConsentValue.none)
        {
            logger.LogMessage(AlreadySetText, TambloLogLevel.Suppress, TambloLogType.Error);
            return;
        }

        m_consentSatus = (int)value;
    }
}
