using LaneMerge.Engine.Audio;
using Raylib_cs;

namespace LaneMerge.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model through the sound device: starts, one-shots and stops as the sources
/// request them, loops by restarting, and follows volume (mixer gain included) and pitch every frame.
/// Clips without samples get a synthesised sound. With no device everything is silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int OneShotVoices = 4;

    private readonly Application _app;
    private readonly AudioSystem _audio;
    private readonly Queue<AudioPlayRecord> _requests = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Voice)> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _aliases = new();
    private readonly Dictionary<(AudioSource, AudioClip), Sound> _sourceAliases = new();
    private readonly List<AudioSource> _ended = new();
    private readonly List<Sound> _held = new();
    private readonly Task<SoundDevice> _device;
    private bool _opened;
    private Task<float[]>? _music;

    /// <summary>Takes a device that <see cref="SoundDevice.BeginOpening"/> is opening.</summary>
    public AudioOutput(Application app, Task<SoundDevice> device)
    {
        _app = app;
        _audio = app.GetService<AudioSystem>();

        // A long session must not keep every request; the device is the listener here.
        _audio.RecordHistory = false;
        _audio.Requested += _requests.Enqueue;

        // Sources started while the game booted, before the window existed (music on awake).
        foreach (var source in _audio.PlayingSources)
        {
            if (source.Clip is not null)
            {
                _requests.Enqueue(new AudioPlayRecord(AudioPlayKind.Play, source, source.Clip, source.Volume, source.Pitch, source.Loop, source.OutputGroup, app.Time.FrameCount));
            }
        }

        _device = device;
    }

    /// <summary>Whether sound reaches a device; false while the device is still opening.</summary>
    public bool Ready { get; private set; }

    /// <summary>Once per frame after the application stepped, on the window's thread.</summary>
    public void Update()
    {
        if (!_opened && !TryFinishOpening())
        {
            return;
        }

        if (!Ready)
        {
            return;
        }

        // The made-up music loop is eight seconds of samples, a few frames' worth of work: made beside the
        // game once the first frame is on screen, so that neither the start nor the first level waits for it.
        if (_music is null && _app.Time.FrameCount >= 2)
        {
            _music = StartMusic();
        }

        while (_requests.Count > 0)
        {
            Apply(_requests.Dequeue());
        }

        if (_audio.Paused)
        {
            // A held voice reads as not playing: neither restarted as a loop nor ended until it resumes.
            HoldAll();
            return;
        }

        ResumeHeld();
        foreach (var (source, (_, voice)) in _voices)
        {
            // A clip that ran out ends on the device by itself; only a stop request (handled above) or the
            // source going away cuts it. Loops restart here, also for synthesised clips the model cannot time.
            if (!source.IsAttached || !source.IsActiveAndEnabled)
            {
                Raylib.StopSound(voice);
                _ended.Add(source);
                continue;
            }

            Raylib.SetSoundVolume(voice, _audio.GetEffectiveVolume(source));
            Raylib.SetSoundPitch(voice, Math.Clamp(source.Pitch, 0.05f, 4f));
            if (!Raylib.IsSoundPlaying(voice))
            {
                if (source.Loop)
                {
                    Raylib.PlaySound(voice);
                }
                else
                {
                    _ended.Add(source);
                }
            }
        }

        foreach (var s in _ended)
        {
            _voices.Remove(s);
        }

        _ended.Clear();
    }

    public void Dispose()
    {
        _audio.Requested -= _requests.Enqueue;
        if (!_opened)
        {
            // The device may still be opening: let it finish, so it is closed rather than left behind.
            _opened = true;
            Ready = _device.Result.Ready;
        }

        if (!Ready)
        {
            return;
        }

        foreach (var a in _aliases)
        {
            Raylib.UnloadSoundAlias(a);
        }

        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        Raylib.CloseAudioDevice();
    }

    /// <summary>Pauses every voice that is sounding; they resume together where they stopped.</summary>
    private void HoldAll()
    {
        foreach (var voice in _aliases)
        {
            if (Raylib.IsSoundPlaying(voice))
            {
                Raylib.PauseSound(voice);
                _held.Add(voice);
            }
        }
    }

    private void ResumeHeld()
    {
        foreach (var voice in _held)
        {
            Raylib.ResumeSound(voice);
        }

        _held.Clear();
    }

    /// <summary>
    /// True once the device is open (or known missing). The first sound waits for it, so no sound is lost or
    /// played later than the frame that asked for it; without sounds to play the frames do not wait.
    /// </summary>
    private bool TryFinishOpening()
    {
        if (_requests.Count == 0 && !_device.IsCompleted)
        {
            return false;
        }

        Ready = _device.Result.Ready;
        _opened = true;
        if (!Ready)
        {
            _audio.Requested -= _requests.Enqueue;
            _requests.Clear();
            _app.Log.Info("Audio: no sound device, playing silently");
        }

        return true;
    }

    private static Task<float[]> StartMusic() =>
        Task.Factory.StartNew(ClipSynth.MusicLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private void Apply(AudioPlayRecord r)
    {
        switch (r.Kind)
        {
            case AudioPlayKind.Play when r.Clip is not null:
                {
                    if (_voices.TryGetValue(r.Source, out var old))
                    {
                        Raylib.StopSound(old.Voice);
                    }

                    var voice = VoiceFor(r.Source, r.Clip);
                    Raylib.SetSoundVolume(voice, Audible(r));
                    Raylib.SetSoundPitch(voice, Math.Clamp(r.Pitch, 0.05f, 4f));
                    Raylib.PlaySound(voice);
                    _voices[r.Source] = (r.Clip, voice);
                    break;
                }

            // A one-shot asked for while the game is away would be heard late or never: it is dropped.
            case AudioPlayKind.OneShot when r.Clip is not null && !_audio.Paused:
                {
                    var voice = NextOneShotVoice(r.Clip);
                    Raylib.SetSoundVolume(voice, Audible(r));
                    Raylib.SetSoundPitch(voice, Math.Clamp(r.Pitch, 0.05f, 4f));
                    Raylib.PlaySound(voice);
                    break;
                }

            case AudioPlayKind.Stop:
                if (_voices.Remove(r.Source, out var playing))
                {
                    Raylib.StopSound(playing.Voice);
                }

                break;
        }
    }

    /// <summary>
    /// The volume a request starts at: the source's, through its mixer group and mute. The device mixes from
    /// the moment the voice starts, so a start at the bare source volume is heard, music and sounds off or not,
    /// until the per-frame pass catches up (long enough on a busy machine).
    /// </summary>
    internal static float Audible(in AudioPlayRecord r)
    {
        float gain = r.Group is null ? 1f : r.Group.Mixer.GetGain(r.Group);
        return r.Source.Mute ? 0f : Math.Clamp(r.Volume, 0f, 1f) * gain;
    }

    /// <summary>Each source gets its own alias of the clip's sound, so two sources of one clip do not cut each other off.</summary>
    private Sound VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var v) && ReferenceEquals(v.Clip, clip))
        {
            return v.Voice;
        }

        // Pooled objects replay the same clips, so one alias per source and clip stays bounded.
        if (!_sourceAliases.TryGetValue((source, clip), out var alias))
        {
            alias = Raylib.LoadSoundAlias(SoundFor(clip));
            _aliases.Add(alias);
            _sourceAliases[(source, clip)] = alias;
        }

        return alias;
    }

    private Sound NextOneShotVoice(AudioClip clip)
    {
        if (!_oneShots.TryGetValue(clip, out var set))
        {
            var baseSound = SoundFor(clip);
            var voices = new Sound[OneShotVoices];
            for (int i = 0; i < voices.Length; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(baseSound);
                _aliases.Add(voices[i]);
            }

            set = (voices, 0);
        }

        var voice = set.Voices[set.Next];
        _oneShots[clip] = (set.Voices, (set.Next + 1) % set.Voices.Length);
        return voice;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s))
        {
            return s;
        }

        float[] samples;
        int channels, rate;
        if (clip.Frames > 0)
        {
            samples = clip.Samples.ToArray();
            channels = clip.Channels;
            rate = clip.SampleRate;
        }
        else
        {
            samples = ClipSynth.IsMusic(clip.Name) ? (_music ??= StartMusic()).Result : ClipSynth.Synthesise(clip.Name);
            channels = 1;
            rate = ClipSynth.SampleRate;
            _app.Log.Info($"Audio: clip '{clip.Name}' has no samples, using a made-up sound");
        }

        // LoadSoundFromWave copies the samples, so the pin only has to last for the call.
        fixed (float* p = samples)
        {
            s = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)(samples.Length / channels),
                SampleRate = (uint)rate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = p,
            });
        }

        _sounds[clip] = s;
        return s;
    }
}
