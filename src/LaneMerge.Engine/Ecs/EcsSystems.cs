using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace LaneMerge.Engine.Ecs;

/// <summary>
/// An ordered group of systems sharing one world and one shared state. Inject fills declared fields,
/// then Init, Run and Destroy call each system's operation in list order.
/// </summary>
public sealed class EcsSystems
{
    private readonly List<IEcsSystem> _all = new();
    private IEcsRunSystem[] _run = Array.Empty<IEcsRunSystem>();
    private bool _runDirty = true;

    public EcsSystems(EcsWorld world, object? shared = null)
    {
        World = world;
        Shared = shared;
    }

    public EcsWorld World { get; }

    public object? Shared { get; }

    public IReadOnlyList<IEcsSystem> Systems => _all;

    public T GetShared<T>()
        where T : class => (T)(Shared ?? throw new InvalidOperationException("The group has no shared state"));

    public EcsSystems Add(IEcsSystem system)
    {
        _all.Add(system);
        _runDirty = true;
        return this;
    }

    /// <summary>Appends a step that deletes every component of type T.</summary>
    public EcsSystems DelHere<T>()
        where T : struct => Add(new DelHereSystem<T>());

    /// <summary>Fills every [EcsInject] field of every system.</summary>
    public EcsSystems Inject()
    {
        foreach (var s in _all)
        {
            InjectInto(s);
        }

        return this;
    }

    public void Init()
    {
        foreach (var s in _all)
        {
            if (s is IEcsInitSystem init)
            {
                BeginCheck();
                init.Init(this);
                EndCheck(s);
            }
        }
    }

    public void Run()
    {
        if (_runDirty)
        {
            _run = _all.OfType<IEcsRunSystem>().ToArray();
            _runDirty = false;
        }

        var run = _run;
        for (int i = 0; i < run.Length; i++)
        {
            BeginCheck();
            run[i].Run(this);
            EndCheck(run[i]);
        }
    }

    public void Destroy()
    {
        // List order, like the other phases.
        for (int i = 0; i < _all.Count; i++)
        {
            if (_all[i] is IEcsDestroySystem d)
            {
                d.Destroy(this);
            }
        }
    }

    // Release builds drop these calls entirely, arguments included.
    [Conditional("DEBUG")]
    private void BeginCheck()
    {
#if DEBUG
        World.LeakCheck?.Begin();
#endif
    }

    [Conditional("DEBUG")]
    private void EndCheck(IEcsSystem system)
    {
#if DEBUG
        if (World.LeakCheck is { } check)
        {
            check.End(World, World.Filters, system, World.Log!);
        }
#endif
    }

    // The player's build roots the game's assemblies (see the desktop project), so every system's fields
    // and the pool types they name are kept for this look-up.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "System assemblies are rooted in trimmed builds.")]
    private void InjectInto(object system)
    {
        for (var type = system.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<EcsInjectAttribute>() is null)
                {
                    continue;
                }

                field.SetValue(system, Resolve(field));
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "System assemblies are rooted in trimmed builds, pool field types with them.")]
    private object Resolve(FieldInfo field)
    {
        var ft = field.FieldType;
        if (ft == typeof(EcsWorld))
        {
            return World;
        }

        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(EcsPool<>))
        {
            return World.GetPool(ft.GetGenericArguments()[0], ft);
        }

        if (ft == typeof(EcsFilter))
        {
            var inc = field.GetCustomAttribute<EcsIncAttribute>()?.Types ?? Array.Empty<Type>();
            if (inc.Length == 0)
            {
                throw new InvalidOperationException($"Filter {field.DeclaringType?.Name}.{field.Name} has no include list");
            }

            var exc = field.GetCustomAttribute<EcsExcAttribute>()?.Types ?? Array.Empty<Type>();
            foreach (var t in inc.Concat(exc))
            {
                if (!t.IsValueType)
                {
                    throw new InvalidOperationException($"Filter {field.DeclaringType?.Name}.{field.Name} names {t.Name}, which is not a component record");
                }
            }

            return World.GetFilter(inc.Select(World.GetPool).ToList(), exc.Select(World.GetPool).ToList());
        }

        if (Shared is not null && ft.IsInstanceOfType(Shared))
        {
            return Shared;
        }

        throw new InvalidOperationException($"Cannot inject {ft.Name} into {field.DeclaringType?.Name}.{field.Name}");
    }
}
