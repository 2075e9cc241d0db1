using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// Legacy clip player: clips by name, a default clip played on activation, play, stop and sample.
/// Advances in scaled time at the animation stage; a behaviour that wants real time advances a state's
/// time itself and calls <see cref="Sample"/>.
/// </summary>
public sealed class Animation : Part, IAnimatedPart
{
    private readonly List<AnimationState> _states = new();
    private SceneAnimation? _registry;
    private bool _awakePending;

    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name] => GetState(name);

    /// <summary>Adds a clip; the first one becomes the default clip when none is set.</summary>
    public AnimationState AddClip(AnimationClip clip)
    {
        var existing = GetState(clip.Name);
        if (existing is not null)
        {
            return existing;
        }

        var state = new AnimationState(clip);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    public AnimationState? GetState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public bool IsPlayingClip(string name) => GetState(name)?.Enabled ?? false;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays a clip from its start and stops the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            return false;
        }

        foreach (var s in _states)
        {
            s.Enabled = false;
        }

        state.Enabled = true;
        state.Time = 0f;
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Applies the pose of every playing clip at its current time, without advancing.</summary>
    public void Sample()
    {
        if (!IsAttached)
        {
            return;
        }

        foreach (var s in _states)
        {
            if (s.Enabled)
            {
                s.Clip.Pose?.Invoke(SceneObject, s.PoseTime);
            }
        }
    }

    void IAnimatedPart.Advance(Time time)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (_awakePending)
        {
            _awakePending = false;
            if (PlayAutomatically)
            {
                Play();
            }
        }

        float dt = time.DeltaTime;
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.Enabled)
            {
                continue;
            }

            any = true;
            s.Time += dt * s.Speed;
            if (s.WrapMode == AnimationWrapMode.Once && s.Time >= s.Length)
            {
                // The last pose is shown once, then the clip rests at its start.
                s.Clip.Pose?.Invoke(SceneObject, s.Length);
                s.Enabled = false;
                s.Time = 0f;
            }
        }

        if (any)
        {
            Sample();
        }
    }

    protected override void OnAttached()
    {
        _registry = Scene.GetService<SceneAnimation>();
        _registry.Add(this);
        _awakePending = SceneObject.ActiveInHierarchy;
    }

    protected internal override void OnDetached()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            _awakePending = true;
        }

        _registry?.SetActive(this, active);
    }
}
