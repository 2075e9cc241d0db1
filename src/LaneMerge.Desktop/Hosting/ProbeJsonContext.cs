using System.Text.Json.Serialization;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Compile-time JSON for the screenshot sidecar, so the natively compiled build can still write it.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(ScreenshotProbes))]
internal sealed partial class ProbeJsonContext : JsonSerializerContext;
