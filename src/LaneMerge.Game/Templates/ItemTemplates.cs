using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Game.Templates;

/// <summary>The items dragged off the shop buttons (mine, barricade) and the blast shown when they go off.</summary>
public static class ItemTemplates
{
    public const string BombName = "Bomb";
    public const string BarricadeName = "Barricade";
    public const string ExplosionParticleName = "ExplosionParticle";

    /// <summary>A flat disc with a red cap. Its collider only marks the object; the mine finds enemies by overlap.</summary>
    public static Template Bomb() => new(BombName, scene =>
    {
        var root = scene.CreateObject(BombName);
        Shapes.Piece(root, "Case", Mesh.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.7f, 0.06f, 0.7f), new Color(0.22f, 0.24f, 0.2f));
        Shapes.Piece(root, "Cap", Mesh.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.18f, 0.1f, 0.18f), new Color(0.95f, 0.15f, 0.1f));
        root.AddPart(new SphereCollider { Radius = 0.35f, IsTrigger = true });
        return root;
    });

    /// <summary>
    /// A wall of sandbags across the cell on the barricade layer: units of either side that touch its trigger
    /// stop there. The collider spans the cell so a unit cannot pass beside it.
    /// </summary>
    public static Template Barricade() => new(BarricadeName, scene =>
    {
        var root = scene.CreateObject(BarricadeName);
        root.Layer = Layers.Barricades;
        var sand = new Color(0.76f, 0.64f, 0.42f);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 0.55f;
            Shapes.Piece(root, "Sandbag", Mesh.Capsule, new Vector3(x, 0.14f, 0f), new Vector3(0.52f, 0.24f, 0.34f), i == 1 ? Shapes.Darker(sand, 0.85f) : sand, Shapes.AboutZ(90f));
        }

        Shapes.Piece(root, "TopBag", Mesh.Capsule, new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.22f, 0.3f), sand, Shapes.AboutZ(90f));
        root.AddPart(new BoxCollider { Size = new Vector3(1.8f, 1f, 0.5f), Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        return root;
    });

    /// <summary>An orange burst with smoke that falls back; the explosion system removes the object after its show time.</summary>
    public static Template ExplosionParticle() => new(ExplosionParticleName, scene =>
    {
        var root = scene.CreateObject(ExplosionParticleName);

        // The root is placed unrotated; the emitters below point their cones up.
        var burst = scene.CreateObject("Fire", root.Transform);
        burst.Transform.LocalRotation = Shapes.AboutX(-90f);
        var fire = burst.AddPart<ParticleSystem>();
        fire.Loop = false;
        fire.PlayOnAwake = true;
        fire.Duration = 0.2f;
        fire.EmissionRate = 0f;
        fire.BurstCount = 40;
        fire.StartSpeed = 4f;
        fire.StartSize = 0.3f;
        fire.StartColor = new Color(1f, 0.55f, 0.1f);
        fire.StartLifetime = 0.7f;
        fire.GravityModifier = 0.5f;
        fire.ShapeAngle = 70f;

        var smoke = scene.CreateObject("Smoke", root.Transform);
        smoke.Transform.LocalRotation = Shapes.AboutX(-90f);
        var puffs = smoke.AddPart<ParticleSystem>();
        puffs.Loop = false;
        puffs.PlayOnAwake = true;
        puffs.Duration = 0.5f;
        puffs.EmissionRate = 30f;
        puffs.StartSpeed = 1.2f;
        puffs.StartSize = 0.5f;
        puffs.StartColor = new Color(0.35f, 0.33f, 0.3f, 0.7f);
        puffs.StartLifetime = 1.5f;
        puffs.ShapeAngle = 40f;
        return root;
    });
}
