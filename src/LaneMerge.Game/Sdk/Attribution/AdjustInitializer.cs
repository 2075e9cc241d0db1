namespace LaneMerge.Game.Sdk;

/// <summary>Starts install attribution with the player's identifiers; nothing comes back.</summary>
public sealed class AdjustInitializer
{
    private readonly IAttributionSdk _sdk;
    private readonly TambloAttributionSettings _settings;
    private readonly TambloLogger _logger;
    private readonly string _deviceId;

    public AdjustInitializer(IAttributionSdk sdk, TambloAttributionSettings settings, TambloLogger logger, string deviceId)
    {
        _sdk = sdk;
        _settings = settings;
        _logger = logger;
        _deviceId = deviceId;
    }

    public async Task Initilize(string uuid)
    {
        _logger.LogMessage("==========[ADJUST_INIT]==========");
        _sdk.AddSessionCallbackParameter("user_id", uuid);
        _sdk.AddSessionCallbackParameter("idfv", _deviceId);
        _sdk.Start(new AttributionConfig(
            _settings.m_adjustAppToken,
            _settings.m_adjustEnviroment,
            _settings.m_adjustLogLevel,
            _settings.m_adjustSendInBackground,
            _settings.m_adjustEvenBufferingEnabled));

        // The service starts in the background; the sequence goes on at the next frame.
        await Task.Yield();
    }
}
