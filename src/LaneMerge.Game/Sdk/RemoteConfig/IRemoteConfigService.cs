namespace LaneMerge.Game.Sdk;

/// <summary>The remote configuration service: defaults, fetch, activate, then typed reads.</summary>
public interface IRemoteConfigService
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    Task FetchAsync();

    Task<bool> ActivateAsync();

    string GetString(string key);

    long GetLong(string key);
}
