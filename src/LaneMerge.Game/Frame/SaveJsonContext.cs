using System.Text.Json.Serialization;

namespace LaneMerge.Game.Frame;

/// <summary>Compile-time JSON for the save file, so the ahead-of-time build needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(SavedCarJsonConverter)])]
[JsonSerializable(typeof(SavedData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
