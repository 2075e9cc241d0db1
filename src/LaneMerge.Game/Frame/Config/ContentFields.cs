using System.Collections.Immutable;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace LaneMerge.Game.Frame.Config;

/// <summary>
/// The JSON field names of the content records, taken from compile-time metadata of the records themselves:
/// a public field on a record is a known field of its file, so the loader's list cannot fall behind the type.
/// </summary>
internal static class ContentFields
{
    public static readonly ImmutableArray<string> GameConfig = Of<GameConfig>();
    public static readonly ImmutableArray<string> LevelsConfig = Of<LevelsConfig>();
    public static readonly ImmutableArray<string> Level = Of<LevelConfigParameters>();
    public static readonly ImmutableArray<string> Interface = Of<InterfaceConfig>();
    public static readonly ImmutableArray<string> Sound = Of<SoundConfig>();
    public static readonly ImmutableArray<string> Unit = Of<UnitParameterConfig>();
    public static readonly ImmutableArray<string> Base = Of<BaseOfUnitParameterConfig>();
    public static readonly ImmutableArray<string> Projectile = Of<ProjectileParameterConfig>();
    public static readonly ImmutableArray<string> IntPair = Of<Vector2Int>();
    public static readonly ImmutableArray<string> TargetBand = Of<TargetBand>();
    public static readonly ImmutableArray<string> PlayerTarget = Of<PlayerTarget>();

    /// <summary>The names the record's JSON has, in declaration order.</summary>
    public static ImmutableArray<string> Of<T>()
    {
        var info = ContentJsonContext.Default.GetTypeInfo(typeof(T))
            ?? throw new InvalidOperationException($"{typeof(T).Name} is not a content record of {nameof(ContentJsonContext)}");
        // A [JsonIgnore] field (a template the scene builder sets) is listed without an accessor.
        return [.. info.Properties.Where(p => p.Get is not null).Select(p => p.Name)];
    }
}

/// <summary>Compile-time metadata of the content records (read for their field names, no reflection).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(LevelsConfig))]
[JsonSerializable(typeof(InterfaceConfig))]
[JsonSerializable(typeof(SoundConfig))]
[JsonSerializable(typeof(UnitParameterConfig))]
[JsonSerializable(typeof(BaseOfUnitParameterConfig))]
[JsonSerializable(typeof(ProjectileParameterConfig))]
[JsonSerializable(typeof(TargetBand))]
[JsonSerializable(typeof(PlayerTarget))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
