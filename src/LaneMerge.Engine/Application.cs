using LaneMerge.Engine.Hosting;
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine;

/// <summary>
/// The root of one running game: time, input, scenes, data directory, preferences, log, random numbers
/// and screen. Hosts create it and call <see cref="Tick"/> once per frame. Nothing else is global.
/// </summary>
public sealed class Application
{
    private readonly Dictionary<Type, object> _services = new();

    public Application(string dataDirectory, int seed = 0, Log? log = null)
    {
        Log = log ?? new Log();
        PersistentDataPath = Path.GetFullPath(dataDirectory);
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs: every read finds nothing and every write reports its failure.
            Log.Error($"Data folder {PersistentDataPath} cannot be used: {IoFailure.Describe(e)}");
        }

        AtomicFile.RemoveLeftovers(PersistentDataPath, Log);
        Prefs = new KeyValueStore(PersistentDataPath, Log);
        Seed = seed;
        Random = new Random(seed);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();

    public TouchInput Input { get; } = new();

    public Screen Screen { get; } = new();

    public SceneManager Scenes { get; }

    public Log Log { get; }

    public string PersistentDataPath { get; }

    public KeyValueStore Prefs { get; }

    public int Seed { get; }

    /// <summary>The game's only source of random numbers (seeded, so tests are repeatable).</summary>
    public Random Random { get; }

    /// <summary>Pumps async continuations on the main loop.</summary>
    public MainLoopSynchronizationContext MainLoop { get; } = new();

    /// <summary>Set when something asked the application to quit; the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Clock for wall time (Unix seconds); hosts and tests may replace it.</summary>
    public Func<DateTimeOffset> WallClock { get; set; } = () => DateTimeOffset.FromUnixTimeSeconds(0);

    /// <summary>New identifiers (installation and player records); a replay hands back the recorded ones.</summary>
    public Func<Guid> NewIdentifier { get; set; } = Guid.NewGuid;

    /// <summary>Raised at the start of every frame with its real length, before anything of the frame runs.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Raised when a frame has run to its end, or stopped there with an exception.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised once when the application quits, after the behaviours were told.</summary>
    public event Action? Quitting;

    /// <summary>Raised when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>State that the game keeps for the whole run, across scene loads.</summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            _services[typeof(T)] = s;
        }

        return (T)s;
    }

    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public bool TryGetService<T>(out T service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }

        service = null!;
        return false;
    }

    /// <summary>Runs one frame, in the engine's fixed order.</summary>
    public void Tick(float frameSeconds)
    {
        // Async steps started inside the frame continue on the main loop, not on the thread pool.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        try
        {
            FrameStarting?.Invoke(frameSeconds);
            try
            {
                RunFrame(frameSeconds);
            }
            finally
            {
                // Also a frame that threw: a recording then holds it, and its replay fails the same way.
                FrameEnded?.Invoke();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunFrame(float frameSeconds)
    {
        // Continuations posted during this frame run in the next one, so awaiting a yield always means
        // "next frame", wherever in the frame it was awaited.
        int dueContinuations = MainLoop.Pending;
        Time.Advance(frameSeconds);
        Log.CurrentFrame = Time.FrameCount;
        Input.BeginFrame();

        RunStage(FrameStage.InterfaceEvents);
        RunStage(FrameStage.Physics);

        Scenes.Persistent.RunUpdates();
        Scenes.Active?.RunUpdates();

        Scenes.Persistent.Routines.ResumeDue();
        Scenes.Active?.Routines.ResumeDue();
        MainLoop.Pump(dueContinuations);

        RunStage(FrameStage.Animation);

        Scenes.Persistent.Routines.ResumeEndOfFrame();
        Scenes.Active?.Routines.ResumeEndOfFrame();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Asks to quit: notifies behaviours (the game saves) once, then the host stops.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        QuitRequested = true;
        using var scope = new MainLoopScope(MainLoop);
        Scenes.Active?.NotifyApplicationQuit();
        Scenes.Persistent.NotifyApplicationQuit();
        Quitting?.Invoke();
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        using var scope = new MainLoopScope(MainLoop);
        Scenes.Active?.NotifyApplicationPause(paused);
        Scenes.Persistent.NotifyApplicationPause(paused);
        PauseChanged?.Invoke(paused);
    }

    private void RunStage(FrameStage stage)
    {
        Scenes.Persistent.RunStage(stage);
        Scenes.Active?.RunStage(stage);
    }

    /// <summary>Makes the main loop the current context for a notification raised outside a frame.</summary>
    private readonly struct MainLoopScope : IDisposable
    {
        private readonly SynchronizationContext? _previous;

        public MainLoopScope(MainLoopSynchronizationContext mainLoop)
        {
            _previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(mainLoop);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
    }
}
