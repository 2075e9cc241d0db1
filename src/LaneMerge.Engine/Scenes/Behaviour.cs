using System.Collections;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Scenes;

/// <summary>
/// Base of the game's scene behaviours. Receives activation, deactivation, update, trigger contact,
/// destroy, application pause and quit notifications. Routines it starts stop when its object is deactivated.
/// </summary>
public abstract class Behaviour : Part
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private bool _enabledNotified;
    private bool _pendingActivation;
    private bool _noFrameUpdate;

    /// <summary>Creation order within the scene; updates run in this order.</summary>
    internal long Order { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>Place in its scene's behaviour list, which update passes follow.</summary>
    internal long ListKey { get; set; }

    /// <summary>The scene whose update passes list this behaviour, if any.</summary>
    internal Scene? UpdateListScene { get; set; }

    /// <summary>False once Start has run and Update turned out to be the empty base one.</summary>
    internal bool NeedsUpdates => !_started || !_noFrameUpdate;

    /// <summary>True once Awake has run; only such behaviours get OnDestroy.</summary>
    internal bool Awoken => _awoken;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (value && IsAttached && !Destroyed)
            {
                Scene.RequestUpdates(this);
            }

            if (IsAttached && !_pendingActivation && !Destroyed && SceneObject.ActiveInHierarchy)
            {
                if (value)
                {
                    NotifyEnable();
                }
                else
                {
                    NotifyDisable();
                }
            }
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && SceneObject.ActiveInHierarchy;

    public Time Time => Application.Time;

    /// <summary>Starts a routine; it runs synchronously up to its first wait. Refused on an inactive object.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (Destroyed || !SceneObject.ActiveInHierarchy)
        {
            Application.Log.Error($"Routine could not be started because the object '{Name}' is inactive");
            return Routine.NotStarted(this);
        }

        return Scene.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Once, the first time the object is active.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Activation notification; runs synchronously inside SetActive(true).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Deactivation notification; runs synchronously inside SetActive(false).</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, before the first update the behaviour receives.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>
    /// Every frame while active and enabled. Overrides must not call the base: the base only tells the scene
    /// that this behaviour has nothing to do each frame, and the scene stops visiting it.
    /// </summary>
    protected internal virtual void Update() => _noFrameUpdate = true;

    /// <summary>A trigger contact began with another collider.</summary>
    protected internal virtual void OnTriggerEnter(Part otherCollider)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected override void OnAttached()
    {
        Scene.RegisterBehaviour(this);
        if (Scene.IsBuilding)
        {
            // A template is still wiring the object; notifications run when it is done.
            _pendingActivation = true;
            Scene.DeferActivation(this);
            return;
        }

        ActivateIfLive();
    }

    internal void ActivateIfLive()
    {
        _pendingActivation = false;
        if (!Destroyed && SceneObject.ActiveInHierarchy)
        {
            EnsureAwake();
            if (_enabled)
            {
                NotifyEnable();
            }
        }
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && !Destroyed)
        {
            Scene.RequestUpdates(this);
        }

        if (_pendingActivation || Destroyed)
        {
            return;
        }

        if (!active)
        {
            // Deactivating the object stops its routines, even those of a disabled behaviour.
            Scene.Routines.StopAll(this);
        }

        if (active)
        {
            EnsureAwake();
            if (_enabled)
            {
                NotifyEnable();
            }
        }
        else if (_enabled)
        {
            NotifyDisable();
        }
    }

    internal void EnsureAwake()
    {
        if (!_awoken)
        {
            _awoken = true;
            Awake();
        }
    }

    internal void RunUpdate()
    {
        if (!_started)
        {
            _started = true;
            Start();
            if (!IsActiveAndEnabled)
            {
                return;
            }
        }

        Update();
    }

    private void NotifyEnable()
    {
        if (_enabledNotified)
        {
            return;
        }

        _enabledNotified = true;
        OnEnable();
    }

    private void NotifyDisable()
    {
        if (!_enabledNotified)
        {
            return;
        }

        _enabledNotified = false;
        OnDisable();
    }
}
