using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// Level reports of a game played without a window (autoplay) stored in a chosen folder's "analytics.db",
/// several games sharing it. Their times are the game's own clock from the moment the run began, so a
/// level's "time" is what a player would have spent in it, however fast the run went.
/// </summary>
public static class HeadlessReports
{
    /// <summary>Call before booting the game; after booting, <see cref="TambloLauncher.EnsurePlaced"/> brings the SDK up.</summary>
    public static void Into(Application app, string directory, DateTimeOffset startedAt)
    {
        app.WallClock = () => startedAt + TimeSpan.FromSeconds(app.Time.RealtimeSinceStartup);

        // A folder named on the command line may not exist yet; the database is made in it.
        string folder = Path.GetFullPath(directory);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Error($"Level reports cannot be stored in {folder}: {e.Message}");
        }

        app.SetService(TambloServices.Local(app, new SqliteAnalyticsService(app, Path.Combine(folder, AnalyticsDatabase.FileName))));
    }
}
