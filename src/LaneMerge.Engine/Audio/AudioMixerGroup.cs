namespace LaneMerge.Engine.Audio;

/// <summary>A bus of the mixer; sources route into one. Its attenuation adds up along its parents.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter holding this group's attenuation in decibels, if any.</summary>
    public string? VolumeParameter { get; }

    public override string ToString() => Name;
}
