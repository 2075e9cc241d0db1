/*
 * Sets defaults, fetches, activates and only then reads, since fetched values count once
 * activated. A failure becomes a null result, on which the launcher keeps its A/B settings and
 * goes on.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>Reads the player's A/B group and test number from remote configuration.</summary>
public sealed class FirebaseRConfigInitializer
{
    private readonly IRemoteConfigService _config;
    private readonly TambloLogger _logger;

    public FirebaseRConfigInitializer(IRemoteConfigService config, TambloLogger logger)
    {
        _config = config;
        _logger = logger;
    }

    /// <summary>The two values, or null (logged) when fetching or reading them failed.</summary>
    public async Task<RemoteConfigInitResult?> Initilize(string uuid)
    {
        _ = uuid;
        _logger.LogMessage("==========[FIREBASE_REMOTE_CONFIG_INIT]==========");
        try
        {
            // With no fetched value the reads below give these: test 0 and an empty group.
            _config.SetDefaults(new Dictionary<string, object> { ["ab_test"] = 0L, ["ab_group"] = string.Empty });
            await _config.FetchAsync();
            await _config.ActivateAsync();
            long test = _config.GetLong("ab_test");
            // Clamped before the cast, which could otherwise wrap: 3000000000 gives 2147483647,
            // not a negative number.
            return new RemoteConfigInitResult(_config.GetString("ab_group"), (int)Math.Clamp(test, int.MinValue, int.MaxValue));
        }
        catch (Exception e)
        {
            _logger.LogMessage($"Remote config failed: {e.GetType().Name}: {e.Message}", TambloLogLevel.Suppress, TambloLogType.Error);
            return null;
        }
    }
}
