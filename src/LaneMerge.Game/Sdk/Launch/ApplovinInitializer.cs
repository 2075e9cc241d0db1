/*
 * Hands the key and user id to the mediation service, starts it, then yields until the service's
 * event has stored a configuration in _answer. The launcher awaits Initilize first and takes the
 * country code from its result; a null result stops the launch sequence.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>Brings the advert mediation service up and waits, a frame at a time, for its configuration.</summary>
public sealed class ApplovinInitializer
{
    public const string KeyMissingText = "==========[Applovin MAX sdk key was not set! Initialization STOPPED!]==========";

    private readonly IMediationSdk _sdk;
    private readonly TambloMediationSettings _settings;
    private readonly TambloLogger _logger;
    private MediationConfiguration? _answer;

    public ApplovinInitializer(IMediationSdk sdk, TambloMediationSettings settings, TambloLogger logger)
    {
        _sdk = sdk;
        _settings = settings;
        _logger = logger;
    }

    /// <summary>The configuration, or null when no key is set (the service is then never started).</summary>
    public async Task<MediationConfiguration?> Initilize(string uuid)
    {
        _logger.LogMessage("==========[APPLOVIN_INIT]==========");
        // Without a key LocalMediationSdk raises no event, so going on would leave the wait below
        // without an end.
        if (string.IsNullOrEmpty(_settings.m_maxSdkKey))
        {
            _logger.LogMessage(KeyMissingText);
            return null;
        }

        _answer = null;
        // Subscribed before InitializeSdk, so an answer raised during that call would be caught
        // too.
        _sdk.SdkInitialized += OnSdkInitialized;
        _sdk.SetSdkKey(_settings.m_maxSdkKey);
        _sdk.SetUserId(uuid);
        _sdk.InitializeSdk();
        _sdk.SetVerboseLogging(_settings.m_enableVerboseLogging);
        _logger.LogMessage("==========[APPLOVIN_INIT_COMPLETE]==========");

        while (_answer is null)
        {
            await Task.Yield();
        }

        _sdk.SdkInitialized -= OnSdkInitialized;
        return _answer;
    }

    private void OnSdkInitialized(MediationConfiguration configuration)
    {
        // The waiting loop only sees this on a later turn of the main loop, so the formats below
        // are set up before Initilize returns.
        _answer = configuration;
        SetUp("interstitial", _settings.m_interstitial);
        SetUp("rewarded", _settings.m_rewarded);
        SetUp("banner", _settings.m_banner);
        SetUp("mrec", _settings.m_mrec);
    }

    private void SetUp(string format, TambloAdUnitSettings unit)
    {
        if (unit.m_use)
        {
            _sdk.SetUpAdFormat(format, unit.m_adUnitId);
        }
    }
}
