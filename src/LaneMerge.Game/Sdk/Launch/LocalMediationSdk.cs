using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The desktop's mediation service: there are no adverts, but it answers initialisation on the next frame
/// with the country the settings name, as the phone's service answers with the device's country.
/// </summary>
public sealed class LocalMediationSdk : IMediationSdk
{
    private readonly Application _app;
    private readonly string _countryCode;
    private readonly List<string> _formats = new();
    private bool _hasKey;

    public LocalMediationSdk(Application app, string countryCode)
    {
        _app = app;
        _countryCode = countryCode;
    }

    public event Action<MediationConfiguration>? SdkInitialized;

    public string? UserId { get; private set; }

    public bool VerboseLogging { get; private set; }

    /// <summary>Null until the launcher passed the player's consent on.</summary>
    public bool? HasUserConsent { get; private set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<string> AdFormats => _formats;

    // Only whether a key was given is kept: a key has no business in memory dumps or logs.
    public void SetSdkKey(string key) => _hasKey = !string.IsNullOrEmpty(key);

    public void SetUserId(string userId) => UserId = userId;

    public void InitializeSdk()
    {
        if (!_hasKey)
        {
            return;
        }

        // Posted during this frame, so it runs when the next frame pumps the main loop.
        _app.MainLoop.Post(
            _ =>
            {
                IsInitialized = true;
                SdkInitialized?.Invoke(new MediationConfiguration(_countryCode));
            },
            null);
    }

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetUpAdFormat(string format, string adUnitId) => _formats.Add(format);
}
