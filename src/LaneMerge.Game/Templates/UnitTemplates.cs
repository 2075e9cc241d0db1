/*
 * Builds the templates for the units of both sides, one per level. Friendly and Enemy each create
 * a root, set its layer and render mark, hang mesh pieces under it and end in AddUnit, which adds
 * the muzzle point, collider, animator and UnitMB. Soldier makes the body shared by friendly units
 * and the enemies that walk; KindOf picks which enemy figure a level gets. AddUnit has to come
 * after the pieces, because it prepares the materials of the renderers it finds under the root.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Templates;

/// <summary>
/// Friendly soldiers are small capsule figures in blue shades by level; enemies are red and differ in
/// silhouette by kind. Every figure faces +Z locally with its muzzle in front.
/// </summary>
public static class UnitTemplates
{
    public const string ShootingPointName = "ShootingPoint";

    /// <summary>Levels 1–2 soldiers, 3–4 bombers, 5–6 snipers, 7–8 helicopters, 9 tanks.</summary>
    public static EnemyKind KindOf(int enemyLevel) => enemyLevel switch
    {
        <= 2 => EnemyKind.Soldier,
        <= 4 => EnemyKind.Bomber,
        <= 6 => EnemyKind.Sniper,
        <= 8 => EnemyKind.Helicopter,
        _ => EnemyKind.Tank,
    };

    public static Template Friendly(int level, UnitParameterConfig config) => Shapes.Named($"FriendlyUnitLvl{level}", (scene, name) =>
    {
        var root = scene.CreateObject(name);
        root.Layer = Layers.FriendlyUnits;
        root.AddPart(new RenderMark(MarkKind.FriendlyUnit, level));
        // Level 1 gives 0.8 and level 5 gives 1.0. The root itself is not scaled, so each offset,
        // size, muzzle position and collider value has to be multiplied by s to keep the figure in
        // proportion.
        float s = 0.8f + 0.05f * (level - 1);
        var cloth = Shapes.FriendlyShade(level, PoolLayout.FriendlyUnitLevels);
        Soldier(root, s, cloth, rifleLength: 0.35f, helmet: true);

        // A gold band per two levels marks the veterans.
        for (int i = 0; i < (level + 1) / 2 - 1; i++)
        {
            // The integer division in the loop bound gives levels 1 and 2 no band, 3 and 4 one, 5
            // and 6 two. Each further band sits 0.06 * s above the last.
            Shapes.Piece(root, "Band", Mesh.Cube, new Vector3(0f, (0.45f + 0.06f * i) * s, 0f), new Vector3(0.3f, 0.03f, 0.3f) * s, new Color(1f, 0.85f, 0.2f));
        }

        // The muzzle's z of 0.45 is the rifle's front end, which starts at 0.1 and is 0.35 long. A
        // change of rifle length needs the same change here.
        return AddUnit(root, config, UnitTypes.FriendlyUnit, new Vector3(0.1f * s, 0.45f * s, 0.45f * s), 0.3f * s, 0.4f * s);
    });

    /// <summary>
    /// Each case of the switch draws its own figure and returns through AddUnit with a muzzle and
    /// contact sphere fitted to that shape, so a new kind needs all three.
    /// </summary>
    public static Template Enemy(int level, UnitParameterConfig config) => Shapes.Named($"EnemyUnitLvl{level}", (scene, name) =>
    {
        var root = scene.CreateObject(name);
        root.Layer = Layers.EnemyUnits;
        root.AddPart(new RenderMark(MarkKind.EnemyUnit, level));
        var kind = KindOf(level);
        // The shade follows the level across the whole enemy range, not within a kind, so a level
        // 3 bomber is already darker than a level 2 soldier.
        var paint = Shapes.EnemyShade(level, PoolLayout.EnemyUnitLevels);
        var dark = new Color(0.15f, 0.12f, 0.12f);
        switch (kind)
        {
            case EnemyKind.Soldier:
                {
                    float s = 0.8f + 0.05f * (level - 1);
                    Soldier(root, s, paint, rifleLength: 0.35f, helmet: true);
                    return AddUnit(root, config, UnitTypes.EnemyUnit, new Vector3(0.1f * s, 0.45f * s, 0.45f * s), 0.3f * s, 0.4f * s);
                }

            case EnemyKind.Bomber:
                {
                    // Subtracting the kind's first level restarts the growth: level 3 gives 0.9
                    // and level 4 gives 0.95. If KindOf's ranges move, this offset has to move
                    // with them.
                    float s = 0.9f + 0.05f * (level - 3);
                    Soldier(root, s, paint, rifleLength: 0.2f, helmet: false);
                    Shapes.Piece(root, "Pack", Mesh.Cube, new Vector3(0f, 0.45f * s, -0.2f * s), new Vector3(0.35f, 0.4f, 0.2f) * s, dark);
                    Shapes.Piece(root, "Bomb", Mesh.Sphere, new Vector3(0f, 0.75f * s, -0.2f * s), new Vector3(0.28f, 0.28f, 0.28f) * s, new Color(0.2f, 0.2f, 0.2f));
                    return AddUnit(root, config, UnitTypes.EnemyUnit, new Vector3(0.1f * s, 0.45f * s, 0.35f * s), 0.35f * s, 0.4f * s);
                }

            case EnemyKind.Sniper:
                {
                    // Snipers start at level 5, so the two levels give 0.85 and 0.9.
                    float s = 0.85f + 0.05f * (level - 5);
                    Soldier(root, s, paint, rifleLength: 0.8f, helmet: false);
                    Shapes.Piece(root, "Cap", Mesh.Cylinder, new Vector3(0f, 0.98f * s, 0f), new Vector3(0.3f, 0.06f, 0.3f) * s, dark);
                    Shapes.Piece(root, "Scope", Mesh.Cylinder, new Vector3(0.1f * s, 0.55f * s, 0.3f * s), new Vector3(0.06f, 0.15f, 0.06f) * s, dark, Shapes.AboutX(90f));
                    // The muzzle moves out to 0.85 for the long rifle, which runs from 0.1 to 0.9.
                    return AddUnit(root, config, UnitTypes.EnemyUnit, new Vector3(0.1f * s, 0.47f * s, 0.85f * s), 0.3f * s, 0.4f * s);
                }

            case EnemyKind.Helicopter:
                {
                    // Helicopters grow faster than the walking kinds, by 0.1 a level: 0.9 at level
                    // 7 and 1.0 at level 8.
                    float s = 0.9f + 0.1f * (level - 7);
                    // Height of the cockpit's centre above the root, before scaling. The root
                    // stays at ground level, and the pieces, muzzle and contact sphere are all
                    // placed relative to h, so changing it raises or lowers the whole craft. At
                    // level 7 the cockpit is at 1.1 * 0.9 = 0.99 and the sphere's centre at 0.75 *
                    // 0.9 = 0.675.
                    float h = 1.1f;
                    Shapes.Piece(root, "Cockpit", Mesh.Sphere, new Vector3(0f, h * s, 0.1f * s), new Vector3(0.6f, 0.5f, 0.9f) * s, paint);
                    Shapes.Piece(root, "Tail", Mesh.Cylinder, new Vector3(0f, (h + 0.05f) * s, -0.65f * s), new Vector3(0.12f, 0.45f, 0.12f) * s, Shapes.Darker(paint), Shapes.AboutX(90f));
                    // The two rotor bars share one position and swap their x and z sizes, which
                    // makes a cross without any rotation.
                    Shapes.Piece(root, "Rotor", Mesh.Cube, new Vector3(0f, (h + 0.32f) * s, 0f), new Vector3(1.6f, 0.02f, 0.1f) * s, dark);
                    Shapes.Piece(root, "Rotor", Mesh.Cube, new Vector3(0f, (h + 0.32f) * s, 0f), new Vector3(0.1f, 0.02f, 1.6f) * s, dark);
                    Shapes.Piece(root, "TailRotor", Mesh.Cube, new Vector3(0.08f * s, (h + 0.1f) * s, -1.05f * s), new Vector3(0.02f, 0.4f, 0.08f) * s, dark);
                    foreach (float x in new[] { -0.25f, 0.25f })
                    {
                        Shapes.Piece(root, "Skid", Mesh.Cube, new Vector3(x * s, (h - 0.35f) * s, 0.05f * s), new Vector3(0.05f, 0.05f, 0.8f) * s, dark);
                    }

                    // The contact sphere hangs at the skids, not round the cockpit: a helicopter flies low enough to
                    // run into the smallest car, which a sphere at cockpit height passed over.
                    return AddUnit(root, config, UnitTypes.EnemyUnit, new Vector3(0f, (h - 0.15f) * s, 0.55f * s), 0.45f * s, (h - 0.35f) * s);
                }

            // Takes the tank, which KindOf returns for level 9 and anything above.
            default:
                {
                    // Unlike the other kinds, the tank does not grow with its level; s is kept so
                    // that its measures read like theirs.
                    float s = 1f;
                    Shapes.Piece(root, "Hull", Mesh.Cube, new Vector3(0f, 0.3f * s, 0f), new Vector3(0.9f, 0.3f, 1.2f) * s, paint);
                    Shapes.Piece(root, "Turret", Mesh.Cylinder, new Vector3(0f, 0.55f * s, -0.05f * s), new Vector3(0.55f, 0.2f, 0.55f) * s, Shapes.Darker(paint, 0.8f));
                    Shapes.Piece(root, "Barrel", Mesh.Cylinder, new Vector3(0f, 0.58f * s, 0.45f * s), new Vector3(0.1f, 0.4f, 0.1f) * s, dark, Shapes.AboutX(90f));
                    foreach (float x in new[] { -0.5f, 0.5f })
                    {
                        Shapes.Piece(root, "Track", Mesh.Cube, new Vector3(x * s, 0.15f * s, 0f), new Vector3(0.2f, 0.3f, 1.3f) * s, dark);
                    }

                    // The widest contact sphere of the enemy kinds. With its centre at 0.35 and a
                    // radius of 0.55 it reaches 0.2 below the root.
                    return AddUnit(root, config, UnitTypes.EnemyUnit, new Vector3(0f, 0.58f * s, 0.9f * s), 0.55f * s, 0.35f * s);
                }
        }
    });

    /// <summary>
    /// Adds the pieces straight to the root and leaves the muzzle and collider to the caller, who
    /// must use the same s for them.
    /// </summary>
    private static void Soldier(SceneObject root, float s, Color cloth, float rifleLength, bool helmet)
    {
        var skin = new Color(0.95f, 0.78f, 0.62f);
        var dark = new Color(0.15f, 0.15f, 0.17f);
        Shapes.Piece(root, "Body", Mesh.Capsule, new Vector3(0f, 0.4f * s, 0f), new Vector3(0.3f, 0.38f, 0.25f) * s, cloth);
        Shapes.Piece(root, "Head", Mesh.Sphere, new Vector3(0f, 0.85f * s, 0f), new Vector3(0.22f, 0.22f, 0.22f) * s, skin);
        if (helmet)
        {
            Shapes.Piece(root, "Helmet", Mesh.Sphere, new Vector3(0f, 0.92f * s, 0f), new Vector3(0.26f, 0.14f, 0.26f) * s, Shapes.Darker(cloth));
        }

        // The centre is moved forward by half the length, so the rear end stays at 0.1 and a
        // longer rifle grows only to the front: 0.35 puts the centre at 0.275 and the end at 0.45.
        Shapes.Piece(root, "Rifle", Mesh.Cube, new Vector3(0.1f * s, 0.45f * s, (0.1f + rifleLength / 2f) * s), new Vector3(0.05f, 0.06f, rifleLength) * s, dark);
    }

    /// <summary>
    /// Turns a finished figure into a unit and returns the same root. The muzzle, radius and height
    /// are used as given, so callers pass them already scaled.
    /// </summary>
    private static SceneObject AddUnit(SceneObject root, UnitParameterConfig config, UnitTypes type, Vector3 muzzle, float radius, float centreHeight)
    {
        var muzzlePoint = Shapes.Point(root, ShootingPointName, muzzle);

        var renderers = new List<MeshRenderer>();
        root.GetPartsInChildren(renderers);
        foreach (var r in renderers)
        {
            // Pieces each have their own material, so the starting damage value is set on every
            // one. A piece added after this loop would miss it.
            r.Material.SetFloat(MaterialProperties.Damage, 0f);
        }

        var collider = root.AddPart<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = radius;
        collider.Center = new Vector3(0f, centreHeight, 0f);

        // The states the battle switches between; running is the fallback when no flag is set.
        var animator = root.AddPart<Animator>();
        // Each condition reads a flag with the same name as its state, so code that switches
        // states has to set exactly these strings.
        animator.AddState("Defeat", a => a.GetBool("Defeat"), 1f)
            .AddState("Win", a => a.GetBool("Win"), 1f)
            .AddState("Shoot", a => a.GetBool("Shoot"), 0.5f)
            .AddState("Idle", a => a.GetBool("Idle"), 1f)
            .AddState("Run", null, 0.6f);

        // Both sides use the same component; the type and the config passed in tell them apart.
        var mb = root.AddPart<UnitMB>();
        mb.UnitParameterConfig = config;
        mb.UnitType = type;
        mb.ShootingPoint = muzzlePoint;
        return root;
    }
}
