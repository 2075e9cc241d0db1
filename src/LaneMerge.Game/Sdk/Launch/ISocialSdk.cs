namespace LaneMerge.Game.Sdk;

/// <summary>The social SDK and its advert network; fire and forget, nothing is read back.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init(Action onInitComplete);

    void ActivateApp();

    void InitAudienceNetwork();
}
