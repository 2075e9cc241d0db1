/*
 * Records lifecycle notifications as text in a list owned by the test, so the order across several
 * objects can be compared as one sequence. Each entry is added before its hook runs, so whatever
 * the hook causes appears after it.
 */
namespace LaneMerge.Engine.Tests.Scenes;

/// <summary>Writes "Name.Notification" for every notification it receives; hooks let a test act inside one.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Shared between probes and cleared by tests, so it must stay the caller's own list and not a
    /// copy.
    /// </summary>
    private readonly List<string> _events;

    public Probe(List<string> events) => _events = events;

    public Action<Probe>? OnEnableHook { get; set; }

    public Action<Probe>? UpdateHook { get; set; }

    public int Updates { get; private set; }

    protected internal override void Awake() => _events.Add(Name + ".Awake");

    protected internal override void OnEnable()
    {
        _events.Add(Name + ".OnEnable");
        OnEnableHook?.Invoke(this);
    }

    protected internal override void OnDisable() => _events.Add(Name + ".OnDisable");

    protected internal override void Start() => _events.Add(Name + ".Start");

    protected internal override void Update()
    {
        // Counted before the hook, so an update that destroys its own object is still included.
        Updates++;
        _events.Add(Name + ".Update");
        UpdateHook?.Invoke(this);
    }

    protected internal override void OnDestroy() => _events.Add(Name + ".OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => _events.Add(Name + ".Pause(" + paused + ")");

    protected internal override void OnApplicationQuit() => _events.Add(Name + ".Quit");
}
