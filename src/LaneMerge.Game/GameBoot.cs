using LaneMerge.Engine;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Scenes;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game;

/// <summary>
/// Puts the game into an application: loads and checks the content, registers the scenes of the build
/// list and loads the first one. Hosts (desktop, headless, tests) all start the game through here.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Boots the game. Returns null on success, or the first content problem as "file: field: reason";
    /// on failure nothing is loaded and the host should show the message and exit with code 2.
    /// </summary>
    /// <param name="app">The application to boot into.</param>
    /// <param name="contentDirectory">Folder of the JSON content; null means the Content folder next to the binaries.</param>
    /// <param name="level">Level scene (build index) to start instead of the loading scene; null for the loading scene.</param>
    public static string? Boot(Application app, string? contentDirectory = null, int? level = null) =>
        Boot(app, contentDirectory, level, null);

    /// <summary>Boots with a level scene builder of the caller's making (tests give their own systems or templates).</summary>
    public static string? Boot(Application app, string? contentDirectory, int? level, Func<GameContent, LevelSceneBuilder>? levelBuilder)
    {
        var content = ContentLoader.Load(contentDirectory ?? ContentLoader.DefaultDirectory, out var error);
        if (content is null)
        {
            return error;
        }

        int levels = content.LevelsConfig.LevelParameterConfig.Count;
        if (level is int l && (l < 1 || l > levels))
        {
            return $"--level: {l}: no such level scene (levels are 1 to {levels})";
        }

        app.SetService(content);
        RegisterIconModels(app);
        var builder = levelBuilder?.Invoke(content) ?? new LevelSceneBuilder(content);
        var scenes = new List<SceneDefinition> { new(LoadingSceneBuilder.SceneName, LoadingSceneBuilder.Build) };
        for (int i = 1; i <= levels; i++)
        {
            scenes.Add(new SceneDefinition(LevelSceneBuilder.SceneName(i), builder.Build));
        }

        app.Scenes.SetBuildList(scenes);
        app.Scenes.LoadSceneNow(level ?? 0);
        return null;
    }

    /// <summary>The cars the buy buttons and the upgrade panel show, for hosts that draw them as pictures.</summary>
    private static void RegisterIconModels(Application app)
    {
        var icons = app.GetService<IconModels>();
        icons.FramingSize = BaseTemplates.CarScale(PoolLayout.FriendlyBaseLevels);
        for (int level = 1; level <= PoolLayout.FriendlyBaseLevels; level++)
        {
            icons.Add(InterfaceSprites.Car(level), BaseTemplates.FriendlyCar(level, new BaseOfUnitParameterConfig()));
        }
    }
}
