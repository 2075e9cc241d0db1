using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Audio;

/// <summary>
/// The game's audio clips by name, one instance per name for the whole run. Clips carry no samples of
/// their own; a host that plays them makes up a sound from the name.
/// </summary>
public sealed class SoundClips
{
    public const int SampleRate = 44100;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>The clip called <paramref name="name"/>; null for an empty name.</summary>
    public AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!_clips.TryGetValue(name, out var clip))
        {
            clip = new AudioClip(name, SampleRate, 1, []);
            _clips[name] = clip;
        }

        return clip;
    }
}
