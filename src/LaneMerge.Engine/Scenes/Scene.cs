using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Scenes;

/// <summary>A loaded scene: its objects, the update order of their behaviours and its routines.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();

    // The behaviours a frame must visit: those waiting for Start and those with per-frame work, kept in
    // the order of the list above (by its keys), so a pass over it visits them as a pass over all would.
    private readonly List<UpdateEntry> _updateList = new();
    private readonly Queue<Behaviour> _deferred = new();
    private readonly Dictionary<Type, object> _services = new();
    /// <summary>
    /// The order in which the engine's per-scene services take part in a frame stage: clicks before physics;
    /// in the animation stage tweens and animators move things before audio plays what the frame raised.
    /// Services not listed here run after these, in the order they were created.
    /// </summary>
    private static readonly Type[] StageOrder =
    [
        typeof(Ui.UiEventSystem),
        typeof(Physics.PhysicsWorld),
        typeof(Tweening.Tweener),
        typeof(Rendering.SceneAnimation),
        typeof(Audio.SceneAudio),
    ];

    private readonly List<IFrameStageService> _stageServices = new();
    private long _nextOrder;
    private long _nextListKey;
    private long _passKeyLimit;
    private int _updateCursor = -1;
    private int _buildDepth;
    private bool _behaviourListDirty;
    private bool _updating;

    public Scene(Application application, string name, int buildIndex)
    {
        Application = application;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(application.Time);
    }

    public Application Application { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public RoutineScheduler Routines { get; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Bumped whenever an object or a part joins or leaves the scene, so a reader that looks for parts after
    /// every frame can keep what it found until the scene's make-up changes (activation does not count).
    /// </summary>
    public int Version { get; private set; }

    public bool IsBuilding => _buildDepth > 0;

    public bool IsUnloaded { get; private set; }

    /// <summary>Creates an empty, active object at the root of the scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        Version++;
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(this, parent);

    /// <summary>Holds activation notifications until the returned scope ends (used by templates).</summary>
    public BuildScope Building()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>Destroys the object and its children now: deactivation, then destroy notifications.</summary>
    public void Destroy(SceneObject obj) => obj.DestroyNow();

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>First part of the type on any object (inactive objects only when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            var p = o.GetPart<T>();
            if (p is not null)
            {
                return p;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>The parts of the type on the scene's objects, into the caller's list (cleared first): nothing allocated once it has grown.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            o.GetParts(results);
        }
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Per-scene services (physics world, canvases registry…), created on first use.</summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            AddService(typeof(T), s);
        }

        return (T)s;
    }

    /// <summary>Registers a ready-made per-scene service (replacing none: the first one of a type stays).</summary>
    public void SetService<T>(T service)
        where T : class
    {
        if (_services.ContainsKey(typeof(T)))
        {
            Application.Log.Error($"Scene '{Name}' already has a {typeof(T).Name}");
            return;
        }

        AddService(typeof(T), service);
    }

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

    public IEnumerable<object> Services => _services.Values;

    /// <summary>The services that take part in frame stages, in the order they run.</summary>
    public IReadOnlyList<IFrameStageService> StageServices => _stageServices;

    /// <summary>Runs the services that take part in the given frame stage, in their declared order.</summary>
    public void RunStage(FrameStage stage)
    {
        for (int i = 0; i < _stageServices.Count; i++)
        {
            _stageServices[i].OnFrameStage(stage);
        }
    }

    /// <summary>Update notifications of active behaviours, in creation order.</summary>
    public void RunUpdates()
    {
        // Behaviours added during the pass wait for the next frame; one moved to the kept scene during
        // the pass still gets this frame's update here (the kept scene has already run).
        _updating = true;
        _passKeyLimit = _nextListKey;
        for (_updateCursor = 0; _updateCursor < _updateList.Count; _updateCursor++)
        {
            var (key, b) = _updateList[_updateCursor];
            if (key < _passKeyLimit && !b.Destroyed && b.IsActiveAndEnabled)
            {
                b.RunUpdate();
            }
        }

        _updateCursor = -1;
        _updating = false;
        CompactUpdateList();

        if (_behaviourListDirty)
        {
            _behaviourListDirty = false;
            int w = 0;
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (!b.Destroyed && ReferenceEquals(b.Scene, this))
                {
                    _behaviours[w++] = b;
                }
            }

            _behaviours.RemoveRange(w, _behaviours.Count - w);
        }
    }

    /// <summary>
    /// Lists a behaviour for the coming update passes. Called whenever it may have become active and
    /// enabled; a pass drops it again once it is inactive, gone, or started with nothing to do each frame.
    /// </summary>
    internal void RequestUpdates(Behaviour behaviour)
    {
        if (ReferenceEquals(behaviour.UpdateListScene, this) || behaviour.Destroyed || !behaviour.NeedsUpdates)
        {
            return;
        }

        behaviour.UpdateListScene = this;
        long key = behaviour.ListKey;
        int lo = 0;
        int hi = _updateList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_updateList[mid].Key < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _updateList.Insert(lo, new UpdateEntry(key, behaviour));
        if (_updating && lo <= _updateCursor)
        {
            // Listed behind the one being updated: keep the pass on the same behaviour.
            _updateCursor++;
        }
    }

    private void CompactUpdateList()
    {
        int w = 0;
        for (int i = 0; i < _updateList.Count; i++)
        {
            var entry = _updateList[i];
            var b = entry.Behaviour;
            bool mine = ReferenceEquals(b.UpdateListScene, this) && entry.Key == b.ListKey;
            if (mine && !b.Destroyed && b.NeedsUpdates && b.IsActiveAndEnabled)
            {
                _updateList[w++] = entry;
            }
            else if (mine)
            {
                b.UpdateListScene = null;
            }
        }

        _updateList.RemoveRange(w, _updateList.Count - w);
    }

    public void NotifyApplicationPause(bool paused)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Destroyed && ReferenceEquals(b.Scene, this))
            {
                b.OnApplicationPause(paused);
            }
        }
    }

    public void NotifyApplicationQuit()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Destroyed && ReferenceEquals(b.Scene, this))
            {
                b.OnApplicationQuit();
            }
        }
    }

    /// <summary>Destroys every root object (teardown when another scene replaces this one).</summary>
    public void Unload()
    {
        foreach (var o in _objects.ToArray())
        {
            if (!o.IsDestroyed && o.Transform.Parent is null)
            {
                o.DestroyNow();
            }
        }

        Routines.StopEverything();
        IsUnloaded = true;
        foreach (var service in _services.Values)
        {
            (service as IDisposable)?.Dispose();
        }
    }

    /// <summary>Moves a root object into another scene (objects kept across loads).</summary>
    internal void MoveObjectTo(SceneObject obj, Scene target)
    {
        var list = new List<SceneObject>();
        Collect(obj, list);
        Version++;
        target.Version++;
        foreach (var o in list)
        {
            _objects.Remove(o);
            target._objects.Add(o);
            o.Scene = target;
            foreach (var p in o.Parts)
            {
                p.OnMovedToScene();
                if (p is Behaviour b)
                {
                    // During an update pass it stays listed until the pass compacts, so indices stay valid.
                    if (_updating)
                    {
                        _behaviourListDirty = true;
                    }
                    else
                    {
                        _behaviours.Remove(b);
                        _updateList.RemoveAll(u => ReferenceEquals(u.Behaviour, b));
                    }

                    if (ReferenceEquals(b.UpdateListScene, this))
                    {
                        b.UpdateListScene = null;
                    }

                    b.ListKey = target._nextListKey++;
                    target._behaviours.Add(b);
                    target.RequestUpdates(b);
                    Routines.MoveOwnedTo(b, target.Routines);
                }
            }
        }
    }

    internal void RegisterBehaviour(Behaviour behaviour)
    {
        behaviour.Order = _nextOrder++;
        behaviour.ListKey = _nextListKey++;
        _behaviours.Add(behaviour);
        RequestUpdates(behaviour);
    }

    internal void DeferActivation(Behaviour behaviour) => _deferred.Enqueue(behaviour);

    internal void EndBuild()
    {
        _buildDepth--;

        // In creation order; a notification that builds another template queues behind the rest.
        while (_buildDepth == 0 && _deferred.Count > 0)
        {
            _deferred.Dequeue().ActivateIfLive();
        }
    }

    internal void PartAdded() => Version++;

    internal void ForgetObject(SceneObject obj)
    {
        _objects.Remove(obj);
        Version++;
        _behaviourListDirty = true;
    }

    private void AddService(Type type, object service)
    {
        _services[type] = service;
        if (service is IFrameStageService stage)
        {
            // Keep the declared order whichever service was asked for first.
            int rank = StageRank(service.GetType());
            int at = _stageServices.Count;
            while (at > 0 && StageRank(_stageServices[at - 1].GetType()) > rank)
            {
                at--;
            }

            _stageServices.Insert(at, stage);
        }

        if (service is ISceneService ss)
        {
            ss.Attach(this);
        }
    }

    private static int StageRank(Type type)
    {
        int i = Array.IndexOf(StageOrder, type);
        return i < 0 ? StageOrder.Length : i;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var c in obj.Transform.Children)
        {
            Collect(c.SceneObject, into);
        }
    }

    /// <summary>Ends a template build when disposed.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly Scene _scene;

        internal BuildScope(Scene scene) => _scene = scene;

        public void Dispose() => _scene.EndBuild();
    }

    private readonly record struct UpdateEntry(long Key, Behaviour Behaviour);
}
