using System.Text.Json.Serialization;

namespace LaneMerge.Game.Sdk;

/// <summary>The remote configuration values kept in "remoteConfig.json" in the data directory.</summary>
internal sealed class RemoteConfigFile
{
    [JsonPropertyName("ab_group")]
    public string? AbGroup { get; set; }

    [JsonPropertyName("ab_test")]
    public long? AbTest { get; set; }
}
