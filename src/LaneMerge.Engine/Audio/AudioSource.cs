namespace LaneMerge.Engine.Audio;

/// <summary>
/// Plays clips from a scene object through a mixer group: one main clip (started, looped, stopped) and
/// any number of overlapping one-shots. Requests go to the application's <see cref="AudioSystem"/>.
/// </summary>
public sealed class AudioSource : Part
{
    private float _volume = 1f;
    private SceneAudio? _scene;
    private bool _awakePending;

    public AudioClip? Clip { get; set; }

    /// <summary>0–1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Start the clip when the object becomes active (music). Off by default.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Enabled { get; set; } = true;

    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the main clip.</summary>
    public float Time { get; set; }

    public bool IsActiveAndEnabled => Enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    private AudioSystem System => Application.GetService<AudioSystem>();

    /// <summary>Starts the main clip from the beginning; nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Time = 0f;
        IsPlaying = true;
        System.SetPlaying(this, true);
        System.Report(new AudioPlayRecord(AudioPlayKind.Play, this, Clip, Volume, Pitch, Loop, OutputGroup, Application.Time.FrameCount));
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        System.Report(new AudioPlayRecord(AudioPlayKind.OneShot, this, clip, Volume * Math.Max(0f, volumeScale), Pitch, false, OutputGroup, Application.Time.FrameCount));
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Time = 0f;
        System.SetPlaying(this, false);
        System.Report(new AudioPlayRecord(AudioPlayKind.Stop, this, Clip, Volume, Pitch, Loop, OutputGroup, Application.Time.FrameCount));
    }

    internal void Advance(float dt)
    {
        if (_awakePending)
        {
            _awakePending = false;
            if (PlayOnAwake && !IsPlaying)
            {
                Play();
            }
        }

        if (!IsPlaying || Clip is null)
        {
            return;
        }

        Time += dt * MathF.Abs(Pitch);
        if (Time < Clip.Length)
        {
            return;
        }

        if (Loop && Clip.Length > 0f)
        {
            Time %= Clip.Length;
        }
        else
        {
            // Ran out on its own: no stop request, the device finishes by itself.
            IsPlaying = false;
            Time = 0f;
            System.SetPlaying(this, false);
        }
    }

    protected override void OnAttached()
    {
        _scene = Scene.GetService<SceneAudio>();
        _scene.Add(this);

        // Started at the next audio step, so a scene builder can still set the clip and the flag.
        _awakePending = SceneObject.ActiveInHierarchy;
    }

    internal void MoveTo(SceneAudio scene)
    {
        _scene?.Remove(this);
        _scene = scene;
        scene.Add(this);
    }

    protected internal override void OnDetached()
    {
        Stop();
        _scene?.Remove(this);
        _scene = null;
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active)
        {
            Stop();
        }
        else
        {
            _awakePending = true;
        }
    }
}
