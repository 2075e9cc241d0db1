#if DEBUG
using LaneMerge.Engine.Logging;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// Debug builds only: after each system, reports the entities it left without any component (the world
/// would keep them forever) and the filters it left locked (every later change to them would be held
/// back for good). Only entities created since the system started are looked at, not the whole world.
/// Each system and each filter is reported once, so a leak that repeats every frame is one line.
/// </summary>
internal sealed class EcsLeakCheck
{
    private readonly List<int> _created = new();
    private readonly List<int> _empty = new();
    private readonly HashSet<IEcsSystem> _reportedSystems = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EcsFilter> _reportedFilters = new(ReferenceEqualityComparer.Instance);

    /// <summary>Filters with an iteration open right now.</summary>
    public int LockedFilters;

    public void OnCreated(int entity) => _created.Add(entity);

    /// <summary>Entities made outside any system (by scene setup) are not blamed on the next system.</summary>
    public void Begin() => _created.Clear();

    public void End(EcsWorld world, IReadOnlyList<EcsFilter> filters, IEcsSystem system, Log log)
    {
        if (_created.Count > 0)
        {
            ReportEmpty(world, system, log);
        }

        if (LockedFilters > 0)
        {
            foreach (var f in filters)
            {
                if (f.IsLocked && _reportedFilters.Add(f))
                {
                    log.Error($"{EcsLeakLine.Prefix}{NameOf(system.GetType())} left filter {f} locked");
                }
            }
        }
    }

    private void ReportEmpty(EcsWorld world, IEcsSystem system, Log log)
    {
        // A number released and reused within the same run is listed twice but reported once.
        foreach (int e in _created)
        {
            if (world.IsAlive(e) && world.GetComponentCount(e) == 0 && !_empty.Contains(e))
            {
                _empty.Add(e);
            }
        }

        _created.Clear();
        if (_empty.Count > 0 && _reportedSystems.Add(system))
        {
            string what = _empty.Count == 1 ? $"entity {_empty[0]}" : $"entities {string.Join(", ", _empty)}";
            log.Error($"{EcsLeakLine.Prefix}{NameOf(system.GetType())} left {what} with no components");
        }

        _empty.Clear();
    }

    /// <summary>"DelHereSystem&lt;PingEvent&gt;" rather than the runtime's "DelHereSystem`1".</summary>
    internal static string NameOf(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        string name = type.Name;
        int tick = name.IndexOf('`');
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(NameOf))}>";
    }
}
#endif
