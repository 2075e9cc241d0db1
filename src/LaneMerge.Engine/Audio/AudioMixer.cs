namespace LaneMerge.Engine.Audio;

/// <summary>
/// Groups of sounds and the exposed float parameters that drive them, in decibels (0 = full volume,
/// −80 = silent). The desktop turns a group's total attenuation into a gain.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this many decibels a group is silent.</summary>
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, float> _parameters = new();

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups[Master.Name] = Master;
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyCollection<AudioMixerGroup> Groups => _groups.Values;

    public IReadOnlyDictionary<string, float> Parameters => _parameters;

    /// <summary>Adds a group under the master (or another parent); the same name returns the existing group.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        if (_groups.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var group = new AudioMixerGroup(this, name, parent ?? Master, volumeParameter);
        _groups[name] = group;
        if (volumeParameter is not null && !_parameters.ContainsKey(volumeParameter))
        {
            _parameters[volumeParameter] = 0f;
        }

        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    public void ExposeParameter(string name, float defaultDb = 0f) => _parameters.TryAdd(name, defaultDb);

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no such parameter is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name) || float.IsNaN(value))
        {
            return false;
        }

        _parameters[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>Total attenuation of a group and its parents, in decibels.</summary>
    public float GetAttenuationDb(AudioMixerGroup? group)
    {
        float db = 0f;
        for (var g = group; g is not null; g = g.Parent)
        {
            if (g.VolumeParameter is not null && _parameters.TryGetValue(g.VolumeParameter, out float v))
            {
                db += v;
            }
        }

        return db;
    }

    /// <summary>Linear gain of a group (1 at 0 dB, 0 at or below −80 dB).</summary>
    public float GetGain(AudioMixerGroup? group) => DecibelsToGain(GetAttenuationDb(group));

    public static float DecibelsToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
}
