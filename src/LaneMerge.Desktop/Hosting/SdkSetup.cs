using LaneMerge.Engine;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Hosting;

/// <summary>The publisher SDK's settings and local services for a desktop run, set before the game boots.</summary>
public static class SdkSetup
{
    public static void Configure(Application app, CommandLine options)
    {
        app.SetService(TambloSettings.Load(options.ContentDirectory ?? ContentLoader.DefaultDirectory, app));

        // Without a window nobody can answer the consent screen; the settings file answers instead.
        bool window = !options.Headless;
        app.SetService(TambloServices.Local(app, interactive: window, links: window ? new BrowserLinkOpener(app.Log) : null));
    }

    /// <summary>A run that opened a level scene directly still brings the SDK up.</summary>
    public static void AfterBoot(Application app) => TambloLauncher.EnsurePlaced(app);
}
