using System.Globalization;
using System.Text.Json;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// Remote configuration from "remoteConfig.json" in the data directory ({"ab_group": "b", "ab_test": 2});
/// a missing file leaves the defaults; one that is not a regular file of valid UTF-8 JSON of that shape fails the fetch.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remoteConfig.json";

    /// <summary>Largest file read: the values are a few dozen bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly string _path;
    private readonly Dictionary<string, object> _defaults = new();
    private readonly Dictionary<string, object> _fetched = new();
    private readonly Dictionary<string, object> _active = new();

    public LocalRemoteConfig(string dataDirectory) => _path = Path.Combine(dataDirectory, FileName);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value;
        }
    }

    public Task FetchAsync()
    {
        _fetched.Clear();
        var read = SmallFile.Read(_path, MaxBytes);
        if (read.Status == SmallFileStatus.Missing)
        {
            return Task.CompletedTask;
        }

        if (read.Bytes is not { } bytes)
        {
            throw new IOException($"{FileName}: {read.Reason}");
        }

        var (group, test) = Parse(bytes);
        if (group is not null)
        {
            _fetched["ab_group"] = group;
        }

        if (test is { } t)
        {
            _fetched["ab_test"] = t;
        }

        return Task.CompletedTask;
    }

    /// <summary>The values of a file's bytes; throws <see cref="JsonException"/> unless it is UTF-8 JSON of the expected shape.</summary>
    public static (string? Group, long? Test) Parse(byte[] bytes)
    {
        if (!SmallFile.TryDecodeUtf8(bytes, out var text))
        {
            throw new JsonException($"{FileName} is not valid UTF-8 text");
        }

        var file = JsonSerializer.Deserialize(text, TambloJsonContext.Default.RemoteConfigFile)
            ?? throw new JsonException($"{FileName} holds no values");
        return (file.AbGroup, file.AbTest);
    }

    public Task<bool> ActivateAsync()
    {
        bool changed = _fetched.Count > 0;
        foreach (var (key, value) in _fetched)
        {
            _active[key] = value;
        }

        return Task.FromResult(changed);
    }

    public string GetString(string key) => Convert.ToString(Value(key), CultureInfo.InvariantCulture) ?? string.Empty;

    public long GetLong(string key) => Value(key) switch
    {
        long l => l,
        int i => i,
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) => l,
        _ => 0,
    };

    private object? Value(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key);
}
