/*
 * Forwards each call to the launcher that is live at that moment; with none, the call is dropped
 * and the handler is not kept for later.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>Where game code subscribes to the launcher's notifications; each call goes to the live launcher.</summary>
public sealed class TambloCallbacks : Behaviour
{
    public void SubscribeOnInitialized(Action handler) => TambloLauncher.Instance(Application)?.SubscribeOnInitialized(handler);

    public void UnsubscribeOnInitialized(Action handler) => TambloLauncher.Instance(Application)?.UnsubscribeOnInitialized(handler);

    /// <summary>
    /// Raised just before the plain initialised notification. The value is accepted only after a
    /// yes on the consent screen; none covers both a decline and a screen not shown.
    /// </summary>
    public void SubscribeOnInitializedWithConsentStatus(Action<ConsentValue> handler) =>
        TambloLauncher.Instance(Application)?.SubscribeOnInitializedWithConsentStatus(handler);

    public void UnsubscribeOnInitializedWithConsentStatus(Action<ConsentValue> handler) =>
        TambloLauncher.Instance(Application)?.UnsubscribeOnInitializedWithConsentStatus(handler);

    public void SubscribeOnRemoteConfigRecived(Action<string, int> handler) => TambloLauncher.Instance(Application)?.SubscribeOnRemoteConfigRecived(handler);

    public void UnsubscribeOnRemoteConfigRecived(Action<string, int> handler) => TambloLauncher.Instance(Application)?.UnsubscribeOnRemoteConfigRecived(handler);
}
