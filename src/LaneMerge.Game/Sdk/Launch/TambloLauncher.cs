using System.Globalization;
using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// Brings the publisher's services up at launch, in a fixed order: mediation (which tells the country),
/// consent where the region needs it, analytics, remote config, attribution, the social SDK. One per
/// application, kept across scene loads; when its sequence completes the held level reports go out.
/// Every step is an async step continued on the main loop, so no frame ever waits for it.
/// </summary>
public sealed class TambloLauncher : Behaviour
{
    public const string GDPR_SCREEN_PATH = "GDPR/GDPR_ScreenSource/GDPR_Screen";
    public const string ObjectName = "TambloLauncher";
    public const string CallbacksObjectName = "TambloCallbacks";
    public const string MethodsObjectName = "TambloMethods";
    public const string DuplicateText = "===[Duplicate launcher detected! Launch Aborted!]===";
    public const string CompleteText = "=========[INIT_SEQUENCE_FULLY_COMPLETE]=========";
    public const string PlainCompleteText = " =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ";
    public const string NoCountryText = "===[No mediation configuration, so no country code! Init sequence STOPPED!]===";

    private FirebaseInitializer? firebaseInit;
    private FirebaseRConfigInitializer? firebaseRConfigInit;
    private ApplovinInitializer? applovinIntegration;
    private AdjustInitializer? adjustInitializer;
    private bool m_initSequenceComplete;

    /// <summary>The in-game console to show when the settings ask for it; none ships with the desktop build.</summary>
    public Template? m_debugConsole;

    /// <summary>Scene-set preset of the consent screen; the screen is always loaded from its resource path.</summary>
    public SceneObject? m_gdprScreenPreset;

    private MediationConfiguration? m_applovinSdkConfig;

    // Raised with ?.Invoke: a notification nobody listens to must never fail the sequence.
    private Action? m_OnTambloInitialized;
    private Action<ConsentValue>? m_OnTambloInitializedWithConsentStatus;
    private Action<string, int>? m_OnRemoteConfigRecived;

    private TambloIntegration? _integration;
    private ExternalData? _userData;
    private bool _duplicate;
    private bool _sequenceRunning;

    public FirebaseInitializer FirebaseInitializer => firebaseInit ??=
        new FirebaseInitializer(Services.AnalyticsSetup, Services.Analytics, Logger, TambloServices.DeviceId(Application));

    public FirebaseRConfigInitializer FirebaseRConfigInit => firebaseRConfigInit ??= new FirebaseRConfigInitializer(Services.RemoteConfig, Logger);

    public ApplovinInitializer ApplovinIntegration => applovinIntegration ??= new ApplovinInitializer(Services.Mediation, Settings.mediation, Logger);

    public AdjustInitializer AdjustInitializer => adjustInitializer ??=
        new AdjustInitializer(Services.Attribution, Settings.attribution, Logger, TambloServices.DeviceId(Application));

    public ExternalData UserData => _userData ??= new ExternalData(Application, Logger, Integration.Queue);

    /// <summary>The anonymous player's identifier.</summary>
    public string UUID => UserData.User.m_uuid;

    public bool IsFirstLaunch => UserData.IsFirstLaunch;

    public bool InitSequenceComplete => m_initSequenceComplete;

    public MediationConfiguration? ApplovinSdkConfig => m_applovinSdkConfig;

    public TambloSettings Settings => TambloSettings.For(Application);

    public TambloServices Services => TambloServices.For(Application);

    public TambloIntegration Integration => _integration ??= TambloIntegration.For(Application);

    private TambloLogger Logger => Integration.Logger;

    /// <summary>The application's live launcher, or null before one started.</summary>
    public static TambloLauncher? Instance(Application app) =>
        app.TryGetService(out TambloLauncher launcher) && launcher.IsAttached && !launcher.SceneObject.IsDestroyed ? launcher : null;

    /// <summary>Puts a launcher into a scene; it moves itself to the kept-across-loads scene when it wakes.</summary>
    public static TambloLauncher Place(Scene scene) => scene.CreateObject(ObjectName).AddPart<TambloLauncher>();

    /// <summary>The first scene a host opens holds the launcher; a host that opened another one places it here.</summary>
    public static void EnsurePlaced(Application app)
    {
        if (Instance(app) is null && app.Scenes.Active is { } scene && scene.FindObjectOfType<TambloLauncher>() is null)
        {
            Place(scene);
        }
    }

    public static bool IsGdprCountry(string countryCode, IReadOnlyList<string> regionCodes)
    {
        foreach (string code in regionCodes)
        {
            if (code.Contains(countryCode, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void SubscribeOnInitialized(Action handler) => m_OnTambloInitialized += handler;

    public void UnsubscribeOnInitialized(Action handler) => m_OnTambloInitialized -= handler;

    public void SubscribeOnInitializedWithConsentStatus(Action<ConsentValue> handler) => m_OnTambloInitializedWithConsentStatus += handler;

    public void UnsubscribeOnInitializedWithConsentStatus(Action<ConsentValue> handler) => m_OnTambloInitializedWithConsentStatus -= handler;

    public void SubscribeOnRemoteConfigRecived(Action<string, int> handler) => m_OnRemoteConfigRecived += handler;

    public void UnsubscribeOnRemoteConfigRecived(Action<string, int> handler) => m_OnRemoteConfigRecived -= handler;

    /// <summary>Starts the sequence for a manual-start game, with the stored or the given identifier.</summary>
    public void ManualStart(string? uuid)
    {
        // Called from outside a frame (a host's start-up code), the sequence's awaits would continue on the thread
        // pool, beside the game; it starts on the main loop instead.
        if (!ReferenceEquals(SynchronizationContext.Current, Application.MainLoop))
        {
            Application.MainLoop.Post(_ => ManualStart(uuid), null);
            return;
        }

        if (!Settings.general.m_startSdkManually || _duplicate || _sequenceRunning)
        {
            return;
        }

        var user = uuid is null ? UserData.User : UserData.CreateUserDataWithCustomID(uuid);
        _ = Launch(user);
    }

    protected override void Awake()
    {
        if (Instance(Application) is { } live && live != this)
        {
            _duplicate = true;
            Logger.LogMessage(DuplicateText, TambloLogLevel.Suppress, TambloLogType.Error);

            // Not destroyed inside its own wake-up: the scene is still walking its objects.
            var self = SceneObject;
            Application.MainLoop.Post(_ => Scene.Destroy(self), null);
            return;
        }

        Application.SetService(this);
        Application.Scenes.DontDestroyOnLoad(SceneObject);
        Logger.EventsLogLevel = Settings.general.m_eventsLogLevel;

        CreatePersistentObjects();
        _ = FirebaseInitializer;
        _ = ApplovinIntegration;
        _ = AdjustInitializer;

        if (Settings.general.m_enableIngameConsole && m_debugConsole is { } console)
        {
            Scene.Instantiate(console, Transform);
        }

        SubscribeQueue();
    }

    protected override void Start()
    {
        // Started from the first frame, not from the wake-up: the steps must continue on the main loop.
        if (!_duplicate && !Settings.general.m_startSdkManually)
        {
            _ = Launch(UserData.User);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Settings.general.m_useFacebook && m_initSequenceComplete)
        {
            SocialStart.InitFacebookSDK(Services.Social, Logger);
        }
    }

    private void CreatePersistentObjects()
    {
        var persistent = Application.Scenes.Persistent;
        if (persistent.Find(CallbacksObjectName) is null)
        {
            persistent.CreateObject(CallbacksObjectName).AddPart<TambloCallbacks>();
        }

        if (persistent.Find(MethodsObjectName) is null)
        {
            persistent.CreateObject(MethodsObjectName).AddPart<TambloMethodsMB>();
            var integration = Integration;
            SubscribeOnInitialized(integration.OnTambloInitialized);
            SubscribeOnInitializedWithConsentStatus(integration.OnTambloConsentStatus);
            SubscribeOnRemoteConfigRecived(integration.OnRemoteConfigReceived);
        }
    }

    /// <summary>Reports wait until the sequence completes, and go out on going to the background and on quitting.</summary>
    private void SubscribeQueue()
    {
        var queue = Integration.Queue;
        queue.InitSequenceComplete = () => m_initSequenceComplete;
        SubscribeOnInitialized(queue.OnSdkInitComplete);
        queue.Subscribe(Application);

        // After the queue's own quit handler: the last reports are dispatched first, then stored.
        if (Services.Analytics is IDisposable store)
        {
            Application.Quitting += store.Dispose;
        }
    }

    private async Task Launch(AnonymusUserData user)
    {
        _sequenceRunning = true;
        try
        {
            if (!await InitSequnce(user.m_uuid))
            {
                return;
            }

            Logger.LogMessage("Current custom user_id: " + user.m_uuid, TambloLogLevel.Verbose);
            Logger.LogMessage(string.Format(CultureInfo.InvariantCulture, "Current consent status: {0}", user.m_consentSatus), TambloLogLevel.Verbose);
            UserData.SaveAnonUserData();
            Logger.LogMessage(CompleteText, TambloLogLevel.Suppress);
            Application.Log.Info(PlainCompleteText);
        }
        catch (Exception e)
        {
            // A step that throws ends the launch; the game itself plays on without the services.
            Logger.LogMessage(e.ToString(), TambloLogLevel.Suppress, TambloLogType.Error);
        }
    }

    /// <summary>The sequence; false when it stopped before completing (no notification is raised then).</summary>
    private async Task<bool> InitSequnce(string uuid)
    {
        Logger.LogMessage("==========[Tamblo_sdk_ver: " + TambloGeneralSettings.SdkVersion + "]==========", TambloLogLevel.Suppress);
        m_applovinSdkConfig = await ApplovinIntegration.Initilize(uuid);
        var consent = ConsentValue.none;

        if (m_applovinSdkConfig is not { } config)
        {
            Logger.LogMessage(NoCountryText, TambloLogLevel.Suppress, TambloLogType.Error);
            return false;
        }

        var general = Settings.general;
        bool gdprCountry = IsGdprCountry(config.CountryCode, Settings.mediation.GDPR_REGION_CODES);
        Application.Log.Info(string.Format(CultureInfo.InvariantCulture, "Country code: {0}| Is gdprCountry {1}", config.CountryCode, gdprCountry));

        if ((general.m_overrideGDPR_region || gdprCountry) && general.m_enableGDPR_screen)
        {
            var answer = await new ConsentDialogue(this, Settings, Services, Logger, UserData).GDRP_ConsentDialogue();
            if (answer == ConsentValue.accepted)
            {
                consent = ConsentValue.accepted;
                Services.Mediation.SetHasUserConsent(true);
            }
        }

        await InitAnalitics(uuid);

        m_OnTambloInitializedWithConsentStatus?.Invoke(consent);
        m_OnTambloInitialized?.Invoke();
        m_initSequenceComplete = true;
        return true;
    }

    private async Task InitAnalitics(string uuid)
    {
        await FirebaseInitializer.Initilize(uuid);
        var remote = await FirebaseRConfigInit.Initilize(uuid);
        if (remote is not null)
        {
            Settings.general.m_AB_group = remote.m_ab_group;
            Settings.general.m_AB_test = remote.m_ab_test;
            m_OnRemoteConfigRecived?.Invoke(remote.m_ab_group, remote.m_ab_test);
        }

        if (Settings.attribution.m_useAdjust)
        {
            await AdjustInitializer.Initilize(uuid);
        }

        SocialStart.InitFacebookSDK(Services.Social, Logger);
        Services.Social.InitAudienceNetwork();
    }
}
