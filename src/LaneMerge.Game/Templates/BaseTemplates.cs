/*
 * Builds the two kinds of base, cars and bunkers, out of simple meshes. FriendlyCar and
 * EnemyBunker each return a Template whose delegate creates a root with its layer and RenderMark,
 * hangs the visible pieces on it and passes it to AddBase, which adds what both kinds share:
 * shooting and spawn points, frost, crystal, trigger collider and BaseOfUnitMB. The size factor s
 * is multiplied into each piece instead of being set as the root's scale, so the frost and
 * crystal, which AddBase does not scale, keep one size at every level.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Templates;

/// <summary>Friendly bases are cars that grow and deepen in colour with level; enemy bases are bunkers.</summary>
public static class BaseTemplates
{
    /// <summary>
    /// These name children that AddBase makes under both cars and bunkers. BaseOfUnitMB receives
    /// its parts by reference, so the names matter only to code that finds children by name.
    /// </summary>
    public const string ShootingPointName = "ShootingPoint";
    public const string SpawnUnitPointName = "SpawnUnitPoint";
    public const string CrystalName = "Crystal";
    public const string FrostName = "Frost";

    /// <summary>
    /// Two pieces of each car carry this name, one on the bonnet and one on the roof, so a search
    /// by it must expect both.
    /// </summary>
    public const string BandName = "Band";

    /// <summary>The colour of a car level's band, one hue per level, from green at level 1 round to gold at the top.</summary>
    public static Color LevelBand(int level) => level switch
    {
        1 => new Color(0.35f, 0.85f, 0.35f),
        2 => new Color(0.2f, 0.85f, 0.85f),
        3 => new Color(1f, 0.9f, 0.2f),
        4 => new Color(1f, 0.55f, 0.1f),
        5 => new Color(0.95f, 0.2f, 0.25f),
        6 => new Color(0.9f, 0.3f, 0.9f),
        _ => new Color(1f, 0.97f, 0.85f),
    };

    /// <summary>Size factor of a car of the given level: level 7 is about half again as big as level 1.</summary>
    public static float CarScale(int level) => 0.72f + 0.07f * (level - 1);

    /// <summary>
    /// The level decides the look, size, points and trigger radius, while config goes unchanged to
    /// BaseOfUnitMB, where UnitMB reads BaseOfUnitLvl to choose the level of the unit a reached
    /// base sends out. Callers must therefore pass a matching pair.
    /// </summary>
    public static Template FriendlyCar(int level, BaseOfUnitParameterConfig config) => Shapes.Named($"FriendlyBaseOfUnitLvl{level}", (scene, name) =>
    {
        var root = scene.CreateObject(name);
        root.Layer = Layers.FriendlyBases;
        root.AddPart(new RenderMark(MarkKind.FriendlyBase, level));
        float s = CarScale(level);
        var paint = Shapes.FriendlyShade(level, PoolLayout.FriendlyBaseLevels);
        var dark = new Color(0.12f, 0.12f, 0.15f);

        var body = Shapes.Piece(root, "Body", Mesh.Cube, new Vector3(0f, 0.32f * s, 0f), new Vector3(0.9f, 0.36f, 1.4f) * s, paint);
        Shapes.Piece(root, "Cabin", Mesh.Cube, new Vector3(0f, 0.62f * s, -0.12f * s), new Vector3(0.72f, 0.28f, 0.7f) * s, Shapes.Darker(paint, 0.8f));
        Shapes.Piece(root, "Windshield", Mesh.Cube, new Vector3(0f, 0.64f * s, 0.24f * s), new Vector3(0.66f, 0.2f, 0.04f) * s, new Color(0.75f, 0.9f, 1f));
        foreach (float x in new[] { -0.46f, 0.46f })
        {
            foreach (float z in new[] { -0.45f, 0.45f })
            {
                // The centre height of 0.16 is half the 0.32 diameter, so the wheels rest on the
                // root's ground plane at every scale. The quarter turn about Z lays the axle
                // across the car.
                Shapes.Piece(root, "Wheel", Mesh.Cylinder, new Vector3(x * s, 0.16f * s, z * s), new Vector3(0.32f, 0.12f, 0.32f) * s, dark, Shapes.AboutZ(90f));
            }
        }

        // Every level reads at a glance, not only by its numeral: a band of its own colour round the body, and
        // one more part per level up (roof gun, spoiler, side armour, twin guns, a third axle, radar, a dome).
        // The band is seen from the camera's height: across the bonnet and over the roof.
        Shapes.Piece(root, BandName, Mesh.Cube, new Vector3(0f, 0.51f * s, 0.47f * s), new Vector3(0.92f, 0.04f, 0.42f) * s, LevelBand(level));
        // The cabin's top is at 0.62 + 0.28 / 2 = 0.76, and this slab spans 0.755 to 0.785, so it
        // sinks in slightly and still shows above the roof. Moving the cabin means moving the
        // band.
        Shapes.Piece(root, BandName, Mesh.Cube, new Vector3(0f, 0.77f * s, -0.12f * s), new Vector3(0.62f, 0.03f, 0.6f) * s, LevelBand(level));
        // These tests use >=, so parts add up: a level 4 car has the gun, the spoiler and the
        // armour.
        if (level >= 2)
        {
            // Levels 2 to 4 have one gun in the middle; from level 5 it shifts to -0.14 and a
            // second one at +0.14 makes the pair.
            float gunX = level >= 5 ? 0.14f : 0f;
            Shapes.Piece(root, "Gun", Mesh.Cylinder, new Vector3(-gunX * s, 0.85f * s, 0.2f * s), new Vector3(0.1f, 0.3f, 0.1f) * s, dark, Shapes.AboutX(90f));
            if (level >= 5)
            {
                Shapes.Piece(root, "Gun", Mesh.Cylinder, new Vector3(gunX * s, 0.85f * s, 0.2f * s), new Vector3(0.1f, 0.3f, 0.1f) * s, dark, Shapes.AboutX(90f));
            }
        }

        if (level >= 3)
        {
            Shapes.Piece(root, "Spoiler", Mesh.Cube, new Vector3(0f, 0.66f * s, -0.66f * s), new Vector3(0.88f, 0.05f, 0.16f) * s, Shapes.Darker(paint, 0.7f));
            foreach (float x in new[] { -0.36f, 0.36f })
            {
                Shapes.Piece(root, "SpoilerPost", Mesh.Cube, new Vector3(x * s, 0.56f * s, -0.64f * s), new Vector3(0.05f, 0.18f, 0.05f) * s, dark);
            }
        }

        if (level >= 4)
        {
            foreach (float x in new[] { -0.48f, 0.48f })
            {
                Shapes.Piece(root, "Armour", Mesh.Cube, new Vector3(x * s, 0.3f * s, 0f), new Vector3(0.06f, 0.22f, 1.1f) * s, Shapes.Darker(paint, 0.55f));
            }
        }

        if (level >= 6)
        {
            foreach (float x in new[] { -0.46f, 0.46f })
            {
                Shapes.Piece(root, "Wheel", Mesh.Cylinder, new Vector3(x * s, 0.16f * s, 0f), new Vector3(0.32f, 0.12f, 0.32f) * s, dark, Shapes.AboutZ(90f));
            }
        }

        if (level >= 7)
        {
            Shapes.Piece(root, "RadarPost", Mesh.Cylinder, new Vector3(0f, 0.76f * s, -0.35f * s), new Vector3(0.05f, 0.25f, 0.05f) * s, dark);
            Shapes.Piece(root, "Radar", Mesh.Cylinder, new Vector3(0f, 1.0f * s, -0.35f * s), new Vector3(0.34f, 0.04f, 0.34f) * s, LevelBand(level), Shapes.AboutX(60f));
            Shapes.Piece(root, "Dome", Mesh.Sphere, new Vector3(0f, 0.78f * s, 0.02f * s), new Vector3(0.36f, 0.24f, 0.36f) * s, Shapes.Darker(paint, 0.9f));
        }

        // The body's renderer alone is handed to BaseOfUnitMB, so the Health property is set up on
        // its material and not on those of the other pieces.
        var renderer = body.GetPart<MeshRenderer>()!;
        renderer.Material.SetFloat(MaterialProperties.Health, 0f);
        // The spawn point must stay ahead of the body, whose front is at 0.7 * s, and outside the
        // trigger radius of 0.6 * s. At level 1, s is 0.72, which puts the front at 0.504, the
        // radius at 0.432 and the spawn point at 0.612.
        AddBase(root, config, BaseOfUnitTypes.FriendlyBaseOfUnits, renderer, new Vector3(0f, 0.95f * s, 0.35f * s), new Vector3(0f, 0f, 0.85f * s), 0.6f * s);
        return root;
    });

    public static Template EnemyBunker(int level, BaseOfUnitParameterConfig config) => Shapes.Named($"EnemyBaseOfUnitLvl{level}", (scene, name) =>
    {
        var root = scene.CreateObject(name);
        root.Layer = Layers.EnemyBases;
        root.AddPart(new RenderMark(MarkKind.EnemyBase, level));
        float s = 0.9f + 0.1f * (level - 1);
        var concrete = Shapes.EnemyShade(level, PoolLayout.EnemyBaseLevels);

        var body = Shapes.Piece(root, "Body", Mesh.Cylinder, new Vector3(0f, 0.3f * s, 0f), new Vector3(1.5f, 0.6f, 1.5f) * s, concrete);
        Shapes.Piece(root, "Dome", Mesh.Sphere, new Vector3(0f, 0.6f * s, 0f), new Vector3(1.1f, 0.6f, 1.1f) * s, Shapes.Darker(concrete, 0.8f));
        Shapes.Piece(root, "Slit", Mesh.Cube, new Vector3(0f, 0.48f * s, 0.7f * s), new Vector3(0.8f, 0.1f, 0.1f) * s, new Color(0.1f, 0.05f, 0.05f));
        // One sandbag per level, laid from left to right: level 1 has one at -0.5 * s, level 2
        // adds the middle and level 3 adds +0.5 * s. A fourth would lie at 1.0 * s, beyond the
        // body's radius of 0.75 * s.
        for (int i = 0; i < level; i++)
        {
            Shapes.Piece(root, "Sandbag", Mesh.Capsule, new Vector3((-0.5f + 0.5f * i) * s, 0.1f * s, 0.9f * s), new Vector3(0.45f, 0.18f, 0.2f) * s, new Color(0.6f, 0.52f, 0.36f), Shapes.AboutZ(90f));
        }

        var renderer = body.GetPart<MeshRenderer>()!;
        renderer.Material.SetFloat(MaterialProperties.Health, 0f);

        // Bunkers are turned to face the player, so their local forward points down the line.
        AddBase(root, config, BaseOfUnitTypes.EnemyBaseOfUnits, renderer, new Vector3(0f, 0.5f * s, 0.8f * s), new Vector3(0f, 0f, 1f * s), 0.8f * s);
        return root;
    });

    /// <summary>
    /// Points and radius arrive already multiplied by the caller's size factor; nothing here scales
    /// them again.
    /// </summary>
    private static BaseOfUnitMB AddBase(SceneObject root, BaseOfUnitParameterConfig config, BaseOfUnitTypes type, MeshRenderer renderer, Vector3 shootingPoint, Vector3 spawnPoint, float radius)
    {
        var shooting = Shapes.Point(root, ShootingPointName, shootingPoint);
        var spawn = Shapes.Point(root, SpawnUnitPointName, spawnPoint);

        var frost = root.Scene.CreateObject(FrostName, root.Transform);
        frost.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var particles = frost.AddPart<ParticleSystem>();
        // The frost stays still until something plays it, and because it loops it then runs until
        // it is stopped.
        particles.PlayOnAwake = false;
        particles.Loop = true;
        particles.Duration = 1f;
        particles.StartLifetime = 0.8f;
        particles.StartSpeed = 0.8f;
        particles.StartSize = 0.12f;
        particles.StartColor = new Color(0.75f, 0.92f, 1f);
        particles.EmissionRate = 25f;
        particles.ShapeAngle = 60f;

        // The size is fixed and has to enclose the largest car body: at level 7, s is 1.14, giving
        // a body of about 1.03 by 1.60 against the crystal's 1.2 by 1.6 before its turn.
        var crystal = Shapes.Piece(root, CrystalName, Mesh.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1.1f, 1.6f), new Color(0.7f, 0.9f, 1f, 0.55f), Shapes.AboutY(12f));

        crystal.SetActive(false);

        // How far the taps have cracked the ice, for the host to draw.
        root.AddPart<IceCracksMB>();

        // The collider must sit on the same object as BaseOfUnitMB, because UnitMB.OnTriggerEnter
        // looks for that part on the object owning the collider it touched. On a child it would
        // find no base, and neither side's arrival would be noticed.
        var collider = root.AddPart<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = radius;
        collider.Center = Vector3.Zero;

        var mb = root.AddPart<BaseOfUnitMB>();
        mb.BaseOfUnitParameterConfig = config;
        mb.BaseOfUnitType = type;
        mb.ShootingPoint = shooting;
        mb.SpawnUnitPoint = spawn;
        mb.MeshRenderer = renderer;
        mb.ParticleSystem = particles;
        mb.Crystal = crystal;
        return mb;
    }
}
