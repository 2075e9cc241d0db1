/*
 * Measures whether switched-off colliders slow down a physics world. Setup builds two worlds that
 * differ only in their number of pooled objects, and each benchmark runs the same step, raycasts
 * or overlaps on one of them. Units advance only in Step, which the constructor also calls to warm
 * up, so the query benchmarks meet units already spread and moved along the lanes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using LaneMerge.Engine;

namespace LaneMerge.Benchmarks;

/// <summary>
/// A busy battle's physics: 200 units walking up and down five lanes, beside 100 or 1,000 pooled, inactive
/// colliders lying along the same lanes on the same layers. Each query kind is compared with itself at 100
/// pooled objects: a ratio near 1 means the pooled objects cost nothing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    private const int Lanes = 5;
    private const int Units = 200;
    private const int Friendly = 10;
    private const int Enemy = 12;

    /// <summary>
    /// One result list for both overlap benchmarks, so that a growing list is not charged to each
    /// call.
    /// </summary>
    private readonly List<Collider> _found = new();
    private BenchPhysics _few = null!;
    private BenchPhysics _many = null!;

    [GlobalSetup]
    public void Setup()
    {
        _few = new BenchPhysics(100);
        _many = new BenchPhysics(1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _few.Dispose();
        _many.Dispose();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("TriggerStep")]
    public int Step100Pooled() => _few.Step();

    [Benchmark]
    [BenchmarkCategory("TriggerStep")]
    public int Step1000Pooled() => _many.Step();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("HundredRaycasts")]
    public int Rays100Pooled() => _few.Raycasts();

    [Benchmark]
    [BenchmarkCategory("HundredRaycasts")]
    public int Rays1000Pooled() => _many.Raycasts();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("HundredOverlaps")]
    public int Overlaps100Pooled() => _few.Overlaps(_found);

    [Benchmark]
    [BenchmarkCategory("HundredOverlaps")]
    public int Overlaps1000Pooled() => _many.Overlaps(_found);

    /// <summary>
    /// One world with its moving units. Only the units are kept in _colliders; pooled objects are
    /// left out, so Step never moves them.
    /// </summary>
    private sealed class BenchPhysics : IDisposable
    {
        private readonly List<Collider> _colliders = new();
        private readonly string _dataDirectory;
        private readonly PhysicsWorld _world;

        public BenchPhysics(int pooled)
        {
            // Both worlds exist at the same time, so each gets a data directory of its own, which
            // Dispose deletes.
            _dataDirectory = Path.Combine(Path.GetTempPath(), "lanemerge-bench-" + Guid.NewGuid().ToString("N"));
            var app = new Application(_dataDirectory, seed: 1);
            app.Scenes.SetBuildList([new SceneDefinition("Bench", _ => { })]);
            var scene = app.Scenes.LoadSceneNow(0);
            _world = scene.GetService<PhysicsWorld>();
            _world.Matrix.SetCollision(Friendly, Enemy, true);
            for (int i = 0; i < Units; i++)
            {
                // The factor spreads the units over the 40-long lanes and wraps at the end: unit
                // 100 starts at 37, unit 109 at 40.33 - 40 = 0.33.
                _colliders.Add(Add(scene, "unit" + i, i, (i * 0.37f) % 40f));
            }

            // Pooled objects wait switched off where they were last used.
            for (int i = 0; i < pooled; i++)
            {
                Add(scene, "pooled" + i, i, (i * 0.173f) % 40f).SceneObject.SetActive(false);
            }

            // Warm the pair sets and lists so that the measured steps run at their steady capacity.
            for (int i = 0; i < 200; i++)
            {
                Step();
            }
        }

        /// <summary>
        /// Moves each unit by 0.05, then steps the world. Even units, the friendly ones, walk up
        /// and odd ones down, so the two layers keep meeting in every lane. The contact count is
        /// returned so that the work has a used result.
        /// </summary>
        public int Step()
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var t = _colliders[i].Transform;
                float dir = i % 2 == 0 ? 1f : -1f;
                var p = t.Position;
                // The remainder keeps the sign of its left side, so 40 is added before the second
                // one: 0.02 - 0.05 = -0.03 becomes 39.97. Going up, 39.98 + 0.05 becomes 0.03.
                p.Z = (((p.Z + (dir * 0.05f)) % 40f) + 40f) % 40f;
                t.Position = p;
            }

            _world.Step();
            return _world.ContactCount;
        }

        /// <summary>
        /// Casts 100 rays along the lanes from starts 0.4 apart, covering z from 0 to 39.6 while
        /// cycling through the five lanes. The mask admits only the friendly layer, so the sum
        /// grows by 10 per hit: it is a checksum, not a hit count.
        /// </summary>
        public int Raycasts()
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

        /// <summary>
        /// Sums the results of 100 spheres. Neighbouring spheres overlap, so one enemy can be
        /// counted more than once.
        /// </summary>
        public int Overlaps(List<Collider> found)
        {
            int count = 0;
            for (int i = 0; i < 100; i++)
            {
                var center = new Vector3((i % Lanes) * 1.5f, 0f, i * 0.4f);
                count += _world.OverlapSphere(center, 1f, LayerMask.Of(Enemy), found);
            }

            return count;
        }

        public void Dispose()
        {
            // A directory that is already gone or still in use must not fail the run, so I/O
            // errors are ignored; other exceptions still reach the caller.
            try
            {
                Directory.Delete(_dataDirectory, true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// The index picks both side and lane: even is a friendly sphere, odd an enemy box, and 7
        /// lands in lane 2 at x = 3. Since 5 is odd, every lane gets both sides.
        /// </summary>
        private static Collider Add(Scene scene, string name, int i, float z)
        {
            var obj = scene.CreateObject(name);
            bool friendly = i % 2 == 0;
            obj.Layer = friendly ? Friendly : Enemy;
            obj.Transform.Position = new Vector3((i % Lanes) * 1.5f, 0f, z);
            Collider c = friendly ? obj.AddPart<SphereCollider>() : obj.AddPart<BoxCollider>();
            c.IsTrigger = true;
            return c;
        }
    }
}
