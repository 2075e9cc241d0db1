using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// Parameters and a small state machine that the desktop reads to pose an object. States are checked
/// in the order they were added at each animation step; the first whose condition holds is current
/// (a state without condition always holds, so add the fallback last). Entering a state restarts its time.
/// Triggers last until the next step has looked at them. A condition reads the animator's parameters and
/// nothing else: the states are checked again only after a parameter, a trigger or the state changed.
/// </summary>
public sealed class Animator : Part, IAnimatedPart
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly HashSet<string> _triggers = new();
    private readonly List<(string Name, Func<Animator, bool>? Condition, float Length)> _states = new();
    private SceneAnimation? _registry;

    // Whether something a condition reads (or the current state) changed since the states were last checked.
    private bool _recheck = true;

    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Name of the state the object is in; "Default" until a state is added.</summary>
    public string CurrentStateName { get; private set; } = "Default";

    /// <summary>Seconds spent in the current state, per the update mode and speed.</summary>
    public float StateTime { get; private set; }

    /// <summary>State time over the state's length (grows past 1 for looping poses).</summary>
    public float NormalizedTime => CurrentLength > 0f ? StateTime / CurrentLength : 0f;

    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    private float CurrentLength
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.Name == CurrentStateName)
                {
                    return s.Length;
                }
            }

            return 1f;
        }
    }

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public Animator AddState(string name, Func<Animator, bool>? condition = null, float length = 1f)
    {
        _states.Add((name, condition, length));
        _recheck = true;
        if (_states.Count == 1)
        {
            CurrentStateName = name;
            StateTime = 0f;
        }

        return this;
    }

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        _recheck = true;
    }

    /// <summary>The parameter's value; false when it was never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        _recheck = true;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _recheck = true;
    }

    public void ResetTrigger(string name)
    {
        _triggers.Remove(name);
        _recheck = true;
    }

    public bool GetTrigger(string name) => _triggers.Contains(name);

    public bool HasParameter(string name) => _bools.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>Jumps to a state now, restarting its time.</summary>
    public void Play(string stateName)
    {
        CurrentStateName = stateName;
        StateTime = 0f;
        _recheck = true;
    }

    /// <summary>Advances by a time step that already follows the update mode.</summary>
    public void Step(float dt)
    {
        if (_recheck)
        {
            _recheck = false;
            PickState();
        }

        StateTime += dt * Speed;
        if (_triggers.Count > 0)
        {
            // Spent triggers change what the conditions see.
            _triggers.Clear();
            _recheck = true;
        }
    }

    private void PickState()
    {
        foreach (var s in _states)
        {
            if (s.Condition is null || s.Condition(this))
            {
                if (s.Name != CurrentStateName)
                {
                    CurrentStateName = s.Name;
                    StateTime = 0f;
                }

                break;
            }
        }
    }

    void IAnimatedPart.Advance(Time time)
    {
        if (IsActiveAndEnabled)
        {
            Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
    }

    protected override void OnAttached()
    {
        _registry = Scene.GetService<SceneAnimation>();
        _registry.Add(this);
    }

    protected internal override void OnDetached()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    protected internal override void OnHierarchyActiveChanged(bool active) => _registry?.SetActive(this, active);
}
