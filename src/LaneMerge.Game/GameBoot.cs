using LaneMerge.Engine;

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
    public static string? Boot(Application app, string? contentDirectory = null, int? level = null)
    {
        // Filled in by the game frame: content loading, build list, first scene.
        _ = app;
        _ = contentDirectory;
        _ = level;
        return null;
    }
}
