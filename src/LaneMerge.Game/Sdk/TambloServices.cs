using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The outside services the SDK talks to, one set per application. On the desktop they are local: the
/// mediation answers from the settings, remote config and analytics live in the data directory.
/// A host or test may register its own set before the launcher starts.
/// </summary>
public sealed class TambloServices
{
    public const string DeviceIdKey = "DeviceId";

    public required IAnalyticsService Analytics { get; init; }

    public required IAnalyticsSetup AnalyticsSetup { get; init; }

    public required IMediationSdk Mediation { get; init; }

    public required IRemoteConfigService RemoteConfig { get; init; }

    public required IAttributionSdk Attribution { get; init; }

    public required ISocialSdk Social { get; init; }

    /// <summary>Opens the consent screen's links; null where there is no browser (headless runs).</summary>
    public ILinkOpener? Links { get; init; }

    /// <summary>True when a person can answer the consent screen; otherwise the settings give the answer.</summary>
    public bool Interactive { get; init; }

    public static TambloServices For(Application app)
    {
        if (!app.TryGetService(out TambloServices services))
        {
            services = Local(app);
            app.SetService(services);
        }

        return services;
    }

    /// <summary>The local services with the given analytics (the database by default).</summary>
    public static TambloServices Local(Application app, IAnalyticsService? analytics = null, bool interactive = false, ILinkOpener? links = null)
    {
        analytics ??= new SqliteAnalyticsService(app);
        return new TambloServices
        {
            Analytics = analytics,
            AnalyticsSetup = analytics as IAnalyticsSetup ?? new RecordingAnalyticsService(),
            Mediation = new LocalMediationSdk(app, TambloSettings.For(app).local.m_countryCode),
            RemoteConfig = new LocalRemoteConfig(app.PersistentDataPath),
            Attribution = new LocalAttributionSdk(),
            Social = new LocalSocialSdk(),
            Links = links,
            Interactive = interactive,
        };
    }

    /// <summary>This installation's device identifier, made once and kept in the preferences.</summary>
    public static string DeviceId(Application app)
    {
        string id = app.Prefs.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = app.NewIdentifier().ToString();
            app.Prefs.SetString(DeviceIdKey, id);
            app.Prefs.Save();
        }

        return id;
    }
}
