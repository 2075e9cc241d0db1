using System.Text.Json.Serialization;

namespace LaneMerge.Game.Sdk;

/// <summary>Every JSON the SDK reads or writes, generated at build time so the trimmed native build keeps working.</summary>
[JsonSourceGenerationOptions(
    UseStringEnumConverter = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(TambloSettings))]
[JsonSerializable(typeof(StoredStatistics))]
[JsonSerializable(typeof(StoredUserData))]
[JsonSerializable(typeof(RemoteConfigFile))]
internal sealed partial class TambloJsonContext : JsonSerializerContext
{
}
