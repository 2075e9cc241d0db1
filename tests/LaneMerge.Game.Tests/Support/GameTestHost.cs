using LaneMerge.Engine;
using LaneMerge.Game.Scenes;

namespace LaneMerge.Game.Tests.Support;

/// <summary>
/// The game booted in a headless host: a given save file (or none), the shipped or a given content folder,
/// a level scene or the loading scene. The start sequence runs in the first <see cref="Step"/>.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="saveFileText">Text of "SaveSettings.json" before launch, stored as the current format; null: first launch.</param>
    /// <param name="dataDirectory">Data folder prepared by the test; null: a fresh temporary one.</param>
    /// <param name="completeSave">Fill the keys the text leaves out with a new player's values (see <see cref="SaveFiles.Complete"/>).</param>
    /// <param name="contentDirectory">Content folder; null: the shipped content.</param>
    /// <param name="level">Level scene to open; null: the loading scene.</param>
    /// <param name="table">Systems of the level scene; null: the game's.</param>
    /// <param name="poolTemplates">Pool templates by entry name; null: placeholders.</param>
    /// <param name="failOnLeak">A line of the Debug leak check throws in the system that leaked (see <see cref="LeakWatch"/>).</param>
    public GameTestHost(
        string? saveFileText = null,
        string? contentDirectory = null,
        int? level = 1,
        SystemTable? table = null,
        Func<string, Template?>? poolTemplates = null,
        int seed = 0,
        bool completeSave = true,
        string? dataDirectory = null,
        bool failOnLeak = true)
    {
        Host = new HeadlessHost(dataDirectory, seed);
        if (failOnLeak)
        {
            LeakWatch.FailOnLeak(Host.Log);
        }

        if (saveFileText is not null)
        {
            File.WriteAllText(SaveFilePath, completeSave ? SaveFiles.Complete(saveFileText) : saveFileText);
            App.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
        }

        var error = GameBoot.Boot(App, contentDirectory, level, content => new LevelSceneBuilder(content, poolTemplates) { Table = table ?? SystemTable.Game });
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }
    }

    public HeadlessHost Host { get; }

    public Application App => Host.Application;

    public Log Log => Host.Log;

    public Scene Scene => Host.Scene;

    public string SaveFilePath => Path.Combine(Host.DataDirectory, JsonSaver.FileName);

    public GameContent Content => App.TryGetService<GameContent>(out var c) ? c : throw new InvalidOperationException("Not booted");

    public EcsStartup Startup => Scene.FindObjectOfType<EcsStartup>() ?? throw new InvalidOperationException("No level scene is active");

    /// <summary>The application's current shared state; set once a level scene has run its start sequence.</summary>
    public GameState State => GameState.Get(App) ?? throw new InvalidOperationException("No shared state yet: step a frame first");

    public EcsWorld World => State.World;

    public void Step(int frames = 1) => Host.Step(frames);

    public string ReadSaveFile() => File.ReadAllText(SaveFilePath);

    public void Dispose() => Host.Dispose();
}
