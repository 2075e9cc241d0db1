namespace LaneMerge.Game.Sdk;

/// <summary>The desktop's attribution service: there is no install to attribute, so it keeps what it was told.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private readonly Dictionary<string, string> _sessionParameters = new();

    public IReadOnlyDictionary<string, string> SessionParameters => _sessionParameters;

    public AttributionConfig? StartedWith { get; private set; }

    public void AddSessionCallbackParameter(string key, string value) => _sessionParameters[key] = value;

    public void Start(AttributionConfig config) => StartedWith = config;
}
