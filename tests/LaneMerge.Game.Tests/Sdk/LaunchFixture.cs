using LaneMerge.Engine;

namespace LaneMerge.Game.Tests.Sdk;

/// <summary>
/// The game launched the way a player launches it: the loading scene first, whose launcher brings the SDK up
/// with the shipped settings file (adjusted per test) and the local services. The consent screen is tapped
/// through the pointer input like any button.
/// </summary>
internal sealed class LaunchFixture : IDisposable
{
    /// <param name="saveFileText">A save to launch with; null launches as a first start.</param>
    public LaunchFixture(Action<TambloSettings>? configure = null, string? dataDirectory = null, bool interactive = true, bool sqlite = false, string? saveFileText = null)
    {
        Host = new HeadlessHost(dataDirectory);
        if (saveFileText is not null)
        {
            File.WriteAllText(Path.Combine(Host.DataDirectory, JsonSaver.FileName), SaveFiles.Complete(saveFileText));
            App.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
        }

        App.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        var settings = TambloSettings.Load(ContentLoader.DefaultDirectory, App);
        configure?.Invoke(settings);
        App.SetService(settings);
        App.SetService(TambloServices.Local(App, sqlite ? null : Sent, interactive));
        string? error = GameBoot.Boot(App);
        Assert.Null(error);
    }

    public HeadlessHost Host { get; }

    public Application App => Host.Application;

    public RecordingAnalyticsService Sent { get; } = new();

    public long Now { get; set; } = 1_700_000_000;

    public TambloLauncher Launcher => TambloLauncher.Instance(App) ?? throw new InvalidOperationException("No launcher");

    public TambloIntegration Sdk => TambloIntegration.For(App);

    public LocalMediationSdk Mediation => (LocalMediationSdk)TambloServices.For(App).Mediation;

    public string UserFilePath => Path.Combine(Host.DataDirectory, ExternalData.FileName);

    public bool ScreenShowing => ConsentButton(ConsentScreenLayout.AcceptButtonName) is not null;

    /// <summary>The SDK's own lines in order (its fixed texts, the country line), without the fade's alpha values.</summary>
    public List<string> SdkLines() =>
        Host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith('=') || m.StartsWith(" =", StringComparison.Ordinal) || m.StartsWith("Country code", StringComparison.Ordinal)).ToList();

    public bool StepUntil(Func<bool> condition, int maxFrames = 300) => Host.RunUntil(condition, maxFrames);

    public void StepUntilComplete() => Assert.True(StepUntil(() => Launcher.InitSequenceComplete), "the launch sequence did not complete");

    public Button? ConsentButton(string name) =>
        App.Scenes.Persistent.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.IsInteractable);

    /// <summary>Waits for the consent screen to fade in, then taps the button where it shows.</summary>
    public void TapConsent(string buttonName)
    {
        Assert.True(StepUntil(() => ConsentButton(buttonName) is not null), "the consent screen did not show");
        Host.Tap(ConsentButton(buttonName)!.GetScreenCenter());
    }

    public string DescribeCalls() => string.Join(" ", Sent.Calls.Select(SdkFixture.Describe));

    public void Dispose() => Host.Dispose();
}
