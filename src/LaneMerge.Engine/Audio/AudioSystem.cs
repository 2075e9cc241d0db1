namespace LaneMerge.Engine.Audio;

/// <summary>
/// The application's audio: the mixer, the sources currently playing and the requests they made.
/// Headless runs keep a history tests can read; the desktop listens to <see cref="Requested"/> and
/// plays the sources in <see cref="PlayingSources"/> at <see cref="GetEffectiveVolume"/>.
/// Reach it with <c>app.GetService&lt;AudioSystem&gt;()</c>.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioPlayRecord> _history = new();
    private readonly List<AudioSource> _playing = new();

    public AudioMixer Mixer { get; set; } = new("Main");

    /// <summary>Keep requests in <see cref="History"/> (on by default; a long desktop session may turn it off).</summary>
    public bool RecordHistory { get; set; } = true;

    /// <summary>Oldest requests are dropped beyond this many.</summary>
    public int MaxHistory { get; set; } = 4096;

    public IReadOnlyList<AudioPlayRecord> History => _history;

    public IReadOnlyList<AudioSource> PlayingSources => _playing;

    /// <summary>
    /// The game away (window minimised or out of focus): the host holds every voice where it is and drops the
    /// one-shots asked for meanwhile; the sources keep their state and carry on when it is cleared.
    /// </summary>
    public bool Paused { get; set; }

    public event Action<AudioPlayRecord>? Requested;

    /// <summary>Clips played (started or one-shot) so far, in order, by name.</summary>
    public IEnumerable<string> PlayedClipNames()
    {
        foreach (var r in _history)
        {
            if (r.Kind != AudioPlayKind.Stop && r.Clip is not null)
            {
                yield return r.Clip.Name;
            }
        }
    }

    public void ClearHistory() => _history.Clear();

    /// <summary>What the listener hears from a source: its volume times the gain of its mixer group; 0 when muted.</summary>
    public float GetEffectiveVolume(AudioSource source, float volumeScale = 1f)
    {
        if (source.Mute)
        {
            return 0f;
        }

        var group = source.OutputGroup;
        float gain = group is null ? 1f : group.Mixer.GetGain(group);
        return Math.Clamp(source.Volume * volumeScale, 0f, 1f) * gain;
    }

    internal void Report(in AudioPlayRecord record)
    {
        if (RecordHistory)
        {
            if (_history.Count >= Math.Max(1, MaxHistory))
            {
                _history.RemoveAt(0);
            }

            _history.Add(record);
        }

        Requested?.Invoke(record);
    }

    internal void SetPlaying(AudioSource source, bool playing)
    {
        if (playing)
        {
            if (!_playing.Contains(source))
            {
                _playing.Add(source);
            }
        }
        else
        {
            _playing.Remove(source);
        }
    }
}
