namespace LaneMerge.Game.Sdk;

/// <summary>The advert mediation service, as far as the launch sequence uses it.</summary>
public interface IMediationSdk
{
    /// <summary>Raised on the main loop once initialisation finished.</summary>
    event Action<MediationConfiguration>? SdkInitialized;

    void SetSdkKey(string key);

    void SetUserId(string userId);

    void InitializeSdk();

    void SetVerboseLogging(bool enabled);

    void SetHasUserConsent(bool consent);

    /// <summary>Prepares one advert format ("interstitial", "rewarded", "banner", "mrec") with its unit id.</summary>
    void SetUpAdFormat(string format, string adUnitId);
}
