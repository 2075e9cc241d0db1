using LaneMerge.Engine;
using LaneMerge.Engine.Hosting;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Tests.Sdk;

/// <summary>A headless application with a hand-set wall clock and its SDK object, sending into a recorder.</summary>
internal sealed class SdkFixture : IDisposable
{
    private bool _released;

    public SdkFixture(string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory);
        App.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        App.SetService(TambloServices.Local(App, new RecordingAnalyticsService()));
        Sdk = TambloIntegration.For(App);
        Sdk.Queue.Subscribe(App);
        Sdk.Queue.InitSequenceComplete = () => _released;
    }

    public HeadlessHost Host { get; }

    public Application App => Host.Application;

    public TambloIntegration Sdk { get; }

    public RecordingAnalyticsService Sent => (RecordingAnalyticsService)Sdk.Analytics;

    /// <summary>Unix seconds the wall clock shows.</summary>
    public long Now { get; set; } = 1_700_000_000;

    /// <summary>What the launcher does at the end of its sequence.</summary>
    public void Release()
    {
        _released = true;
        Sdk.Queue.OnSdkInitComplete();
    }

    public List<string> EventNames() => Sent.Events.Select(e => e.Name).ToList();

    public AnalyticsCall LastEvent(string name) => Sent.Events.Last(e => e.Name == name);

    public static string Describe(AnalyticsCall call) =>
        call.Kind == AnalyticsCallKind.SetUserProperty
            ? $"{call.Name}:={call.Value}"
            : call.Name + (call.Parameters is null ? string.Empty : "(" + string.Join(", ", call.Parameters) + ")");

    public void Dispose() => Host.Dispose();
}
