using LaneMerge.Desktop.Commands;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Replay;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Hosting;

/// <summary>The publisher SDK's settings and local services for a desktop run, set before the game boots.</summary>
public static class SdkSetup
{
    public static void Configure(Application app, GameOptions options) => Configure(app, options.ContentDirectory, interactive: !options.Headless, openLinks: !options.Headless);

    /// <summary>
    /// Without a window nobody can answer the consent screen; the settings file answers instead. The analytics
    /// rows of the run are kept beside the database, for replays and problem reports. A replay answers the
    /// consent screen as the player did but opens no links.
    /// </summary>
    public static void Configure(Application app, string? contentDirectory, bool interactive, bool openLinks)
    {
        app.SetService(TambloSettings.Load(contentDirectory ?? ContentLoader.DefaultDirectory, app));
        var rows = new AnalyticsRowLog(app, new SqliteAnalyticsService(app));
        app.SetService(rows);
        app.SetService(TambloServices.Local(app, rows, interactive: interactive, links: openLinks ? new BrowserLinkOpener(app.Log) : null));
    }

    /// <summary>A run that opened a level scene directly still brings the SDK up.</summary>
    public static void AfterBoot(Application app) => TambloLauncher.EnsurePlaced(app);
}
