namespace LaneMerge.Game.Sdk;

/// <summary>The desktop's social SDK: initialises at once and counts app activations.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public bool AudienceNetworkInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void InitAudienceNetwork() => AudienceNetworkInitialized = true;
}
