namespace LaneMerge.Game.Sdk;

/// <summary>The install-attribution service; fire and forget, nothing is read back.</summary>
public interface IAttributionSdk
{
    void AddSessionCallbackParameter(string key, string value);

    void Start(AttributionConfig config);
}
