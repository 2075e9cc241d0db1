using System.Text.Json.Serialization;

namespace LaneMerge.Engine.Persistence;

/// <summary>Compile-time JSON for the preferences file, so the ahead-of-time build needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(StoreFile))]
internal sealed partial class PersistenceJsonContext : JsonSerializerContext;
