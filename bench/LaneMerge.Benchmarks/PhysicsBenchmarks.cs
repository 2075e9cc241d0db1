using System.Numerics;
using BenchmarkDotNet.Attributes;
using LaneMerge.Engine;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Benchmarks;

/// <summary>A busy battle: 200 units walking up and down five lanes, contacts stepped and rays cast each frame.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Lanes = 5;
    private const int Units = 200;
    private const int Friendly = 10;
    private const int Enemy = 12;

    private readonly List<Collider> _colliders = new();
    private string _dataDirectory = "";
    private Application _app = null!;
    private PhysicsWorld _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "lanemerge-bench-" + Guid.NewGuid().ToString("N"));
        _app = new Application(_dataDirectory, seed: 1);
        _app.Scenes.SetBuildList([new SceneDefinition("Bench", _ => { })]);
        var scene = _app.Scenes.LoadSceneNow(0);
        _world = scene.GetService<PhysicsWorld>();
        _world.Matrix.SetCollision(Friendly, Enemy, true);
        for (int i = 0; i < Units; i++)
        {
            var obj = scene.CreateObject("unit" + i);
            bool friendly = i % 2 == 0;
            obj.Layer = friendly ? Friendly : Enemy;
            obj.Transform.Position = new Vector3((i % Lanes) * 1.5f, 0f, (i * 0.37f) % 40f);
            Collider c = friendly ? obj.AddPart<SphereCollider>() : obj.AddPart<BoxCollider>();
            c.IsTrigger = true;
            _colliders.Add(c);
        }

        // Warm the pair sets and lists so that the measured steps run at their steady capacity.
        for (int i = 0; i < 200; i++)
        {
            TriggerStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public int TriggerStep()
    {
        _frame++;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i].Transform;
            float dir = i % 2 == 0 ? 1f : -1f;
            var p = t.Position;
            p.Z = (((p.Z + (dir * 0.05f)) % 40f) + 40f) % 40f;
            t.Position = p;
        }

        _world.Step();
        return _world.ContactCount;
    }

    [Benchmark]
    public int HundredRaycasts()
    {
        int hits = 0;
        for (int i = 0; i < 100; i++)
        {
            var origin = new Vector3((i % Lanes) * 1.5f, 0f, i * 0.4f);
            if (_world.Raycast(origin, Vector3.UnitZ, 1.5f, LayerMask.Of(Friendly), out var hit))
            {
                hits += hit.Collider.Layer;
            }
        }

        return hits;
    }
}
