namespace LaneMerge.Game.Sdk;

/// <summary>The integration's object on the kept-across-loads scene: it tells the report timers when the game goes to the background.</summary>
public sealed class TambloMethodsMB : Behaviour
{
    protected override void OnApplicationPause(bool paused) => TambloIntegration.For(Application).UpdateTimersStateOnPause(paused);
}
