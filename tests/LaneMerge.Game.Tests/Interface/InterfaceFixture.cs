/*
 * Sets up a headless game around the built canvas for the interface tests. The constructor writes
 * the save and its version, registers the scenes, loads one and steps a frame, in that order, so
 * the startup finds the save in place. The properties look their objects up through the host on
 * each access, so they follow a scene change instead of holding on to objects of the old scene.
 */
namespace LaneMerge.Game.Tests.Interface;

/// <summary>
/// Four scenes (build indexes 0..3) that each hold a startup running only the interface systems and the
/// built canvas; the save file is written before the first scene starts.
/// </summary>
public sealed class InterfaceFixture : IWorldFixture, IDisposable
{
    public const int SceneCount = 4;

    public InterfaceFixture(SavedData? save = null, int scene = 1)
    {
        Host = new HeadlessHost();
        LeakWatch.FailOnLeak(Host.Log);
        // A caller's save is used as it is: the scene argument then only picks the scene to load,
        // and keeping SceneNumber in line with it is up to the caller.
        var data = save ?? new SavedData { SceneNumber = scene, LevelProgressIndex = 1, CurrentMaxBaseLVL = 1, CurrentPrice1LvlCar = 50 };
        File.WriteAllText(Path.Combine(Host.DataDirectory, JsonSaver.FileName), JsonSaver.Serialize(data));
        Host.Application.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);

        var scenes = new List<SceneDefinition>();
        for (int i = 0; i < SceneCount; i++)
        {
            scenes.Add(new SceneDefinition($"Level{i}", Build));
        }

        Host.Application.Scenes.SetBuildList(scenes);
        Host.Application.Scenes.LoadSceneNow(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameConfig GameConfig { get; } = new()
    {
        MaximumBuildingLines = 2,
        CarsBuyButtonsLevel = 5,
        AdditionalPricePerBuying = 10,
        MaximumMines = 2,
        MaximumBarricades = 2,
    };

    public GameState State => GameState.Get(Host.Application)!;

    public EcsWorld World => State.World;

    public CanvasBehaviourMB Canvas => Host.Scene.FindWithTag("Canvas")!.GetPart<CanvasBehaviourMB>()!;

    public SettingsPanelBehaviourMB Settings => Host.Scene.FindObjectOfType<SettingsPanelBehaviourMB>()!;

    /// <summary>
    /// The lookup by name throws when no object has that name, and takes the first when several do.
    /// </summary>
    public Button Button(string name) => Object(name).GetPart<Button>()!;

    /// <summary>The object of that name, active or not.</summary>
    public SceneObject Object(string name) => Host.Scene.Objects.First(o => o.Name == name);

    /// <summary>Raises a refresh request and runs one frame.</summary>
    public void Refresh()
    {
        // Raised before the step, so the systems of that same frame can see the request.
        InterfaceEvents.Raise<UpdateUIEvent>(World);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private void Build(Scene scene)
    {
        var levels = new LevelsConfig();
        for (int i = 0; i < SceneCount; i++)
        {
            // The currency differs by scene (scene 1 gives 101, scene 2 gives 102), so a test can
            // tell which level's settings were read.
            levels.LevelParameterConfig.Add(new LevelConfigParameters { GameGridSize = new Vector2Int(3, 6), CurrencyValuePerLevel = 100 + i });
        }

        var startup = scene.CreateObject("EcsStartup").AddPart<EcsStartup>();
        startup.GameConfig = GameConfig;
        startup.LevelsConfig = levels;
        // Systems run only before play. Once the mode changes, panels move only through direct
        // calls on the canvas.
        startup.Table = new SystemTable(
            Init: [new("InitInterface", () => new InitInterface())],
            BeforePlay: [new("CreditsSystem", () => new CreditsSystem()), new("UpdateUIElementsSystem", () => new UpdateUIElementsSystem())],
            Play: [],
            Win: [],
            Lose: []);
        InterfaceBuilder.Build(scene);
    }
}
