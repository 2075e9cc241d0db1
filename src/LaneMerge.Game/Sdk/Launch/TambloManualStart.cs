using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>Starts the SDK by hand, for a game whose settings ask for a manual start; otherwise does nothing.</summary>
public static class TambloManualStart
{
    public static void StartSDK(Application app) => TambloLauncher.Instance(app)?.ManualStart(null);

    public static void StartSDK(Application app, string uuid) => TambloLauncher.Instance(app)?.ManualStart(uuid);
}
