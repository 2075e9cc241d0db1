/*
 * Builds the templates for the base shells and the turret rocket, from coloured mesh pieces and a
 * particle trail. Both set the projectile layer and a render mark and share one trail helper. They
 * part ways after that: the shell gets a trigger collider and a ProjectileMB holding its config
 * and trail, while the rocket gets neither.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Game.Templates;

/// <summary>Shells of the friendly bases (bigger and hotter by level) and the turrets' rockets.</summary>
public static class ProjectileTemplates
{
    public const string TrailName = "Trail";

    /// <summary>Projectile of pool index k, fired by bases of level k + 2; its config's level is k + 1.</summary>
    public static Template BaseShell(int projectileLevel, ProjectileParameterConfig config) => Shapes.Named($"FriendlyBaseProjectileLvl{projectileLevel}", (scene, name) =>
    {
        var root = scene.CreateObject(name);
        root.Layer = Layers.Projectiles;
        root.AddPart(new RenderMark(MarkKind.Projectile, projectileLevel));
        float s = 0.16f + 0.03f * (projectileLevel - 1);
        // Runs from 0 at level 1 to 1 at the top level. The cast to float matters: integer
        // division would give 0 for the levels between.
        float t = (projectileLevel - 1) / (float)(PoolLayout.FriendlyBaseProjectileLevels - 1);
        var hot = Color.Lerp(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.35f, 0.1f), t);
        Shapes.Piece(root, "Shell", Mesh.Sphere, Vector3.Zero, new Vector3(s, s, s * 1.4f), hot);

        var trail = Trail(root, hot, 0.6f * s);
        var collider = root.AddPart<SphereCollider>();
        collider.IsTrigger = true;
        // At level 1, s is 0.16 and the radius is 0.5 * 0.16 + 0.1 = 0.18. The fixed 0.1 keeps
        // small shells from getting a tiny trigger.
        collider.Radius = 0.5f * s + 0.1f;

        var mb = root.AddPart<ProjectileMB>();
        mb.ProjectileType = ProjectileTypes.FriendlyBaseOfUnitProjectile;
        mb.ProjectileParameterConfig = config;
        mb.TrailParticle = trail;
        return root;
    });

    /// <summary>The turret rocket: flies on its own curve and lands on a cell, so it needs no collider.</summary>
    public static Template Rocket() => new("EnemyBaseRocketProjectile", scene =>
    {
        var root = scene.CreateObject("EnemyBaseRocketProjectile");
        root.Layer = Layers.Projectiles;
        root.AddPart(new RenderMark(MarkKind.Projectile));
        Shapes.Piece(root, "Body", Mesh.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.35f, 0.16f), new Color(0.85f, 0.85f, 0.88f), Shapes.AboutX(90f));
        Shapes.Piece(root, "Tip", Mesh.Cone, new Vector3(0f, 0f, 0.42f), new Vector3(0.16f, 0.14f, 0.16f), new Color(0.9f, 0.15f, 0.1f), Shapes.AboutX(90f));
        Shapes.Piece(root, "Fin", Mesh.Cube, new Vector3(0f, 0f, -0.3f), new Vector3(0.4f, 0.02f, 0.12f), new Color(0.9f, 0.15f, 0.1f));
        // The returned particle system is dropped, as there is no ProjectileMB here to hold it.
        Trail(root, new Color(0.75f, 0.92f, 1f), 0.12f);
        return root;
    });

    /// <summary>
    /// The trail is a child of the root, so it travels with the projectile. At 40 particles a
    /// second living 0.3 seconds, about 12 exist at once.
    /// </summary>
    private static ParticleSystem Trail(SceneObject root, Color color, float size)
    {
        var trail = root.Scene.CreateObject(TrailName, root.Transform);
        var particles = trail.AddPart<ParticleSystem>();
        particles.Loop = true;
        particles.Duration = 1f;
        particles.StartLifetime = 0.3f;
        particles.StartSpeed = 0.2f;
        particles.StartSize = size;
        particles.StartColor = color.WithAlpha(0.7f);
        particles.EmissionRate = 40f;
        particles.ShapeAngle = 10f;
        return particles;
    }
}
