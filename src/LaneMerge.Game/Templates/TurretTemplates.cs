using System.Numerics;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Game.Templates;

/// <summary>
/// The enemy turrets of a level scene: launchers standing behind the far row, their muzzles up, with a
/// recoil clip played at each shot. Every level scene gets them; the turret set-up hides them on levels
/// that come before the turrets.
/// </summary>
public static class TurretTemplates
{
    public const string TurretName = "Turret";
    public const string ShootingPointName = "ShootingPoint";
    public const string HeadName = "Head";
    public const string RecoilClip = "TurretShot";
    public const float RecoilTime = 0.35f;

    /// <summary>How far behind the far row's cells the turrets stand, in cells.</summary>
    public const float BehindFarRow = 0.8f;

    /// <summary>Places the turrets of the scene's level (its build index selects the grid size); returns them.</summary>
    public static List<TurretMB> Build(Scene scene, GameContent content)
    {
        var levels = content.LevelsConfig.LevelParameterConfig;
        int index = scene.BuildIndex - 1;
        var size = index >= 0 && index < levels.Count ? levels[index].GameGridSize : new Vector2Int(3, 6);
        float space = content.GameConfig.GameGridSpaceSize;

        var root = scene.CreateObject("Turrets");
        var turrets = new List<TurretMB>();
        foreach (float x in Columns(size.x))
        {
            var position = new Vector3(x * space, 0f, (size.y - 1 + BehindFarRow) * space);
            turrets.Add(Turret().Instantiate(scene, root.Transform).GetPart<TurretMB>()!);
            turrets[^1].Transform.Position = position;

            // Facing the player's end, like the bunkers.
            turrets[^1].Transform.Rotation = Shapes.AboutY(180f);
        }

        return turrets;
    }

    /// <summary>One launcher: a low pedestal, a head tilted up with two tubes, and the muzzle point.</summary>
    public static Template Turret() => new(TurretName, scene =>
    {
        var root = scene.CreateObject(TurretName);
        var shade = Shapes.EnemyShade(2, PoolLayout.EnemyBaseLevels);
        var dark = Shapes.Darker(shade, 0.55f);
        Shapes.Piece(root, "Pedestal", Mesh.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.4f, 0.9f), dark);

        var head = scene.CreateObject(HeadName, root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        head.Transform.LocalRotation = Shapes.AboutX(-35f);
        Shapes.Piece(head, "Housing", Mesh.Cube, Vector3.Zero, new Vector3(0.75f, 0.35f, 0.6f), shade);
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            Shapes.Piece(head, "Tube", Mesh.Cylinder, new Vector3(x, 0.05f, 0.35f), new Vector3(0.16f, 0.3f, 0.16f), dark, Shapes.AboutX(90f));
        }

        Shapes.Point(head, ShootingPointName, new Vector3(0f, 0.05f, 0.65f));

        var animation = root.AddPart<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip(RecoilClip, RecoilTime, Recoil));

        var mb = root.AddPart<TurretMB>();
        mb.ShootingPoint = head.Transform.Find(ShootingPointName);
        mb.Animation = animation;
        return root;
    });

    // Columns the turrets stand behind: one behind a single lane, else a quarter in from each side.
    private static float[] Columns(int columns) =>
        columns <= 1 ? [0f] : [(columns - 1) * 0.25f, (columns - 1) * 0.75f];

    // The head kicks back and settles again over the clip.
    private static void Recoil(SceneObject turret, float time)
    {
        if (turret.Transform.Find(HeadName) is not { } head)
        {
            return;
        }

        float t = Math.Clamp(time / RecoilTime, 0f, 1f);
        float kick = MathF.Sin(t * MathF.PI) * (1f - t);
        head.LocalPosition = new Vector3(0f, 0.55f, -0.25f * kick);
    }
}
