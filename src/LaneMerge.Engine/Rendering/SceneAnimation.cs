using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// Advances the scene's animators, legacy animations and particle systems at the animation stage of
/// each frame, in the order they were created. Only parts on active objects are walked: pools keep far
/// more effects and units switched off than the battle shows, and those cost nothing here.
/// </summary>
public sealed class SceneAnimation : ISceneService, IFrameStageService
{
    private readonly Dictionary<Part, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    // Parts on active objects, in creation order. Entries switched off during a pass stay listed, marked,
    // until the pass ends.
    private readonly List<Entry> _active = new();
    private Scene? _scene;
    private bool _iterating;
    private bool _hasDropped;
    private int _cursor;
    private long _nextOrder;
    private int _seeds;

    public int Count => _entries.Count;

    public void Attach(Scene scene) => _scene = scene;

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.Animation && _scene is not null)
        {
            Advance(_scene.Application.Time);
        }
    }

    /// <summary>Runs one animation step with the given frame time.</summary>
    public void Advance(Time time)
    {
        // Parts created by a handler during the pass wait for the next frame; one switched on during the
        // pass is still reached if it comes later in creation order.
        long createdBefore = _nextOrder;
        _iterating = true;
        try
        {
            for (_cursor = 0; _cursor < _active.Count; _cursor++)
            {
                var e = _active[_cursor];
                if (!e.Active || e.Order >= createdBefore)
                {
                    continue;
                }

                if (_scene is not null && !ReferenceEquals(e.Object.Scene, _scene))
                {
                    // Moved with an object kept across loads.
                    Drop(e);
                    e.Part.Scene.GetService<SceneAnimation>().Add(e.Part);
                    continue;
                }

                e.Animated.Advance(time);
            }
        }
        finally
        {
            _iterating = false;
        }

        if (_hasDropped)
        {
            int kept = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                var e = _active[i];
                if (e.Active)
                {
                    _active[kept++] = e;
                }
                else
                {
                    e.Listed = false;
                }
            }

            _active.RemoveRange(kept, _active.Count - kept);
            _hasDropped = false;
        }
    }

    internal void Add(Part part)
    {
        if (_entries.ContainsKey(part))
        {
            return;
        }

        var e = new Entry(part, _nextOrder++);
        _entries[part] = e;
        if (part.SceneObject.ActiveInHierarchy)
        {
            List(e);
        }
    }

    /// <summary>The part's object was switched on or off.</summary>
    internal void SetActive(Part part, bool active)
    {
        if (!_entries.TryGetValue(part, out var e))
        {
            return;
        }

        if (active)
        {
            List(e);
        }
        else
        {
            Drop(e);
        }
    }

    /// <summary>A different number for each effect created in this scene, in creation order.</summary>
    internal int NextSeed() => ++_seeds;

    internal void Remove(Part part)
    {
        if (_entries.Remove(part, out var e))
        {
            Drop(e);
        }
    }

    private void List(Entry e)
    {
        e.Active = true;
        if (e.Listed)
        {
            return;
        }

        // Binary search on creation order; switches on and off are rare next to frames.
        int lo = 0;
        int hi = _active.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_active[mid].Order < e.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _active.Insert(lo, e);
        e.Listed = true;
        if (_iterating && lo <= _cursor)
        {
            // Keep the pass on the part it was at.
            _cursor++;
        }
    }

    private void Drop(Entry e)
    {
        e.Active = false;
        if (!e.Listed)
        {
            return;
        }

        if (_iterating)
        {
            _hasDropped = true;
            return;
        }

        int i = _active.IndexOf(e);
        if (i >= 0)
        {
            _active.RemoveAt(i);
        }

        e.Listed = false;
    }

    private sealed class Entry(Part part, long order)
    {
        public Part Part { get; } = part;

        // Kept at hand for the walk: no cast and no hop through the part on every frame.
        public IAnimatedPart Animated { get; } = (IAnimatedPart)part;

        public SceneObject Object { get; } = part.SceneObject;

        public long Order { get; } = order;

        /// <summary>On an active object and still registered.</summary>
        public bool Active { get; set; }

        /// <summary>Present in the active list (possibly marked, until the pass ends).</summary>
        public bool Listed { get; set; }
    }
}
