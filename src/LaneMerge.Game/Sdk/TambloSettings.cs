using System.Text.Json;
using LaneMerge.Engine;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The SDK settings asset, read once from "TambloSettings.json" in the content folder. A missing or
/// unreadable file leaves the defaults (no mediation key, so the launch stops early and says so).
/// </summary>
public sealed class TambloSettings
{
    public const string FileName = "TambloSettings.json";

    /// <summary>Largest settings file read.</summary>
    public const int MaxBytes = 256 * 1024;

    public TambloGeneralSettings general { get; set; } = new();

    public TambloMediationSettings mediation { get; set; } = new();

    public TambloAttributionSettings attribution { get; set; } = new();

    public TambloLocalServicesSettings local { get; set; } = new();

    /// <summary>The application's settings: the ones a host or test set, else the file of the shipped content.</summary>
    public static TambloSettings For(Application app)
    {
        if (!app.TryGetService(out TambloSettings settings))
        {
            settings = Load(Frame.Config.ContentLoader.DefaultDirectory, app);
            app.SetService(settings);
        }

        return settings;
    }

    public static TambloSettings Load(string contentDirectory, Application app)
    {
        var path = Path.Combine(contentDirectory, FileName);
        try
        {
            var read = SmallFile.Read(path, MaxBytes);
            if (read.Status == SmallFileStatus.Missing)
            {
                throw new FileNotFoundException(null, path);
            }

            if (read.Bytes is not { } bytes || !SmallFile.TryDecodeUtf8(bytes, out var text))
            {
                throw new IOException(read.Reason ?? "it is not valid UTF-8 text");
            }

            return Parse(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message names the file and the field; it never echoes values, so no key reaches the log.
            app.Log.Error($"{FileName}: cannot be read, SDK defaults are used ({Describe(e)})");
            return new TambloSettings();
        }
    }

    /// <summary>Reads the settings text; throws <see cref="JsonException"/> on unknown fields or bad values.</summary>
    public static TambloSettings Parse(string json) =>
        JsonSerializer.Deserialize(json, TambloJsonContext.Default.TambloSettings) ?? throw new JsonException("the file holds no settings");

    private static string Describe(Exception e) => e switch
    {
        JsonException j when j.Path is { Length: > 0 } p => $"at {p}",
        JsonException => "not valid settings",
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        IOException => e.Message,
        _ => e.GetType().Name,
    };
}
