using System.Numerics;
using LaneMerge.Engine.Physics;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Input;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Scenes;

/// <summary>
/// Lays out a level scene: the battle camera, the grid root, the layer table and the startup behaviour with
/// its masks, assets and pool catalogue. The build index selects the level's parameters, so every level
/// scene is built by the same code.
/// </summary>
public sealed class LevelSceneBuilder
{
    public const string CameraName = "Main Camera";
    public const string GridRootName = "GameGrid";

    private readonly GameContent _content;

    public LevelSceneBuilder(GameContent content, Func<string, Template?>? poolTemplates = null)
    {
        _content = content;
        PoolTemplates = poolTemplates ?? new GameTemplates(content).For;
        _content.InterfaceConfig.Barricade ??= ItemTemplates.Barricade();
        _content.InterfaceConfig.Bomb ??= ItemTemplates.Bomb();
        _content.InterfaceConfig.ExplosionParticle ??= ItemTemplates.ExplosionParticle();
    }

    /// <summary>Templates of the pool catalogue by entry name (see <see cref="PoolLayout"/>).</summary>
    public Func<string, Template?> PoolTemplates { get; }

    /// <summary>Which systems the level runs; tests may give their own.</summary>
    public SystemTable Table { get; init; } = SystemTable.Game;

    /// <summary>Adds the buying behaviours to the in-game panel once the canvas has laid it out.</summary>
    public Action<InGamePanelLayout>? AttachShop { get; init; } = ShopAttachment.Attach;

    public static string SceneName(int buildIndex) => $"Level{buildIndex}";

    public void Build(Scene scene)
    {
        var physics = scene.GetService<PhysicsWorld>();
        Layers.Apply(physics.Matrix);

        // Queueing units look one cell ahead along their lane for an ally, every frame.
        physics.LaneLayers = Layers.FriendlyMask | Layers.EnemyMask;
        BuildCamera(scene);

        var grid = scene.CreateObject(GridRootName);
        grid.Layer = Layers.Ground;
        grid.AddPart<GameGridMB>();

        // The floor under the board: a carried mine or barricade follows the finger's ray onto it.
        grid.AddPart(new BoxCollider { Size = new Vector3(200f, 0.1f, 200f), Center = new Vector3(0f, -0.05f, 0f) });
        TurretTemplates.Build(scene, _content);

        InterfaceBuilder.Build(scene, AttachShop, LevelSize(scene).x);

        // After the canvas: the settings panel is pointed at the mixer behaviour.
        AudioSceneBuilder.Build(scene);

        var startup = scene.CreateObject("EcsStartup").AddPart<EcsStartup>();
        startup.FriendlyMask = Layers.FriendlyMask;
        startup.EnemyMask = Layers.EnemyMask;
        startup.GridCellMask = Layers.GridCellMask;
        startup.AllPools = AllPools.FromTemplates(PoolTemplates, _content.FriendlyUnits);
        startup.SoundConfig = _content.SoundConfig;
        startup.GameConfig = _content.GameConfig;
        startup.InterfaceConfig = _content.InterfaceConfig;
        startup.LevelsConfig = _content.LevelsConfig;
        startup.Table = Table;
    }

    private void BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject(CameraName);
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddPart<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;

        BattlefieldCamera.Fit(camera, LevelSize(scene), _content.GameConfig.GameGridSpaceSize, _content.GameConfig.GridCellSize);
    }

    private Vector2Int LevelSize(Scene scene)
    {
        var levels = _content.LevelsConfig.LevelParameterConfig;
        int index = scene.BuildIndex - 1;
        return index >= 0 && index < levels.Count ? levels[index].GameGridSize : new Vector2Int(3, 6);
    }
}
