/*
 * Runs the whole launch sequence of TambloLauncher in a game hosted by LaunchFixture and checks
 * its log lines, stored consent and sent reports. A test adjusts the settings before the game
 * starts, steps frames until the sequence completes, and answers the consent screen with
 * TapConsent where one is expected. Reports raised before completion wait in f.Sdk.Queue, and
 * completing the launch or pausing the application sends them. Tests about stored data prepare a
 * data directory before the launch or start a second fixture on it, and delete it in a finally
 * block.
 */
namespace LaneMerge.Game.Tests.Sdk;

public class TambloLauncherTests
{
    /// <summary>
    /// This text is never written to a file: the test compares against it and writes broken bytes
    /// in its place. Pipe works the same way and makes the test create a named pipe.
    /// </summary>
    private const string InvalidUtf8 = "<invalid UTF-8>";
    private const string Pipe = "<named pipe>";

    /// <summary>
    /// These lines come before the country line in a full launch. The order matters, because the
    /// empty key test takes the first two as the point where the launch stops.
    /// </summary>
    private static readonly string[] Before =
    [
        "==========[Tamblo_sdk_ver: 1.1.7f1]==========",
        "==========[APPLOVIN_INIT]==========",
        "==========[APPLOVIN_INIT_COMPLETE]==========",
    ];

    /// <summary>
    /// These lines follow the country line and, if the player was asked, the consent line. They are
    /// expected after a declined answer and when no question was asked, too.
    /// </summary>
    private static readonly string[] After =
    [
        "==========[FIREBASE_INIT]==========",
        "==========[FIREBASE_DEPENDENCIES_CHECK_COMPLETE]==========",
        "==========[FIREBASE_INIT_COMPLETE]==========",
        "==========[FIREBASE_REMOTE_CONFIG_INIT]==========",
        "==========[ADJUST_INIT]==========",
        "==========[FACEBOOK!]==========",
        TambloLauncher.CompleteText,
        TambloLauncher.PlainCompleteText,
    ];

    /// <summary>
    /// The screen appears for a GDPR country or when the region is overridden, and only if it is
    /// enabled. Declining stores 2 so the answer is remembered, but the reported consent stays
    /// none. When nothing was asked, 0 is stored.
    /// </summary>
    [Theory]
    [InlineData("US", false, true, null, "Country code: US| Is gdprCountry False", null, ConsentValue.none, 0)]
    [InlineData("DE", false, true, ConsentScreenLayout.AcceptButtonName, "Country code: DE| Is gdprCountry True", "======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======", ConsentValue.accepted, 1)]
    [InlineData("DE", false, true, ConsentScreenLayout.DeclineButtonName, "Country code: DE| Is gdprCountry True", "======[CONSENT_REJECTED!_SKIPPING_ANALITIC_SDK!]======", ConsentValue.none, 2)]
    [InlineData("US", true, true, ConsentScreenLayout.AcceptButtonName, "Country code: US| Is gdprCountry False", "======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======", ConsentValue.accepted, 1)]
    [InlineData("DE", false, false, null, "Country code: DE| Is gdprCountry True", null, ConsentValue.none, 0)]
    public void Launch_CountryAndAnswer_LogsTheSequenceInOrderAndStoresTheDecision(
        string country, bool overrideRegion, bool screenEnabled, string? tap, string countryLine, string? consentLine, ConsentValue reported, int stored)
    {
        using var f = new LaunchFixture(s =>
        {
            s.local.m_countryCode = country;
            s.general.m_overrideGDPR_region = overrideRegion;
            s.general.m_enableGDPR_screen = screenEnabled;
        });

        if (tap is not null)
        {
            f.TapConsent(tap);
            // The game is still stopped right after the tap; only the frames stepped below bring
            // the time scale back to 1, which is checked at the end.
            Assert.Equal(0f, f.App.Time.TimeScale);
        }

        f.StepUntilComplete();

        string[] consent = consentLine is null ? [] : [consentLine];
        Assert.Equal([.. Before, countryLine, .. consent, .. After], f.SdkLines());
        Assert.Equal(reported, f.Sdk.RecordedConsent);
        // Mediation is told about consent only when it was accepted. In the other cases the value
        // stays null and is not set to false.
        Assert.Equal(reported == ConsentValue.accepted ? true : null, f.Mediation.HasUserConsent);
        Assert.Equal(stored, f.Launcher.UserData.User.m_consentSatus);
        Assert.Equal(1f, f.App.Time.TimeScale);
        Assert.False(f.ScreenShowing);
    }

    /// <summary>
    /// Both launches share one directory, so the second finds the first one's id and decision. It
    /// must pass the acceptance on to the SDK and mediation again, as those start empty in each
    /// run, but without asking.
    /// </summary>
    [Fact]
    public void Launch_DecisionStoredEarlier_IsReportedAgainWithoutTheScreen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanemerge-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            string uuid;
            using (var first = new LaunchFixture(s => s.local.m_countryCode = "DE", dir))
            {
                first.TapConsent(ConsentScreenLayout.AcceptButtonName);
                first.StepUntilComplete();
                uuid = first.Launcher.UUID;
                Assert.True(first.Launcher.IsFirstLaunch);
            }

            using var second = new LaunchFixture(s => s.local.m_countryCode = "DE", dir);
            second.StepUntilComplete();

            Assert.False(second.Launcher.IsFirstLaunch);
            Assert.Equal(uuid, second.Launcher.UUID);
            Assert.Equal(ConsentValue.accepted, second.Sdk.RecordedConsent);
            Assert.True(second.Mediation.HasUserConsent);
            Assert.DoesNotContain(second.SdkLines(), l => l.Contains("CONSENT", StringComparison.Ordinal));
            // Reporting a stored decision must not go through the path that sets it, which would
            // log the refusal line for a second decision.
            Assert.Equal(0, second.Host.Log.Count(AnonymusUserData.AlreadySetText));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ConsentScreen_WhileShown_StopsTheGameAndHoldsTheReports()
    {
        using var f = new LaunchFixture(s => s.local.m_countryCode = "FR");
        Assert.True(f.StepUntil(() => f.ScreenShowing));

        // The loading scene's clock runs on scaled time: it stays put however long the player reads.
        f.Host.Step(600);
        Assert.Equal(0f, f.App.Time.TimeScale);
        Assert.Equal("Loading", f.Host.Scene.Name);

        // Both reports are raised while the player has not answered, so nothing may be sent yet.
        // They go out after the answer, in the order they were raised.
        f.Sdk.RaiseLevelStartEvent("1", false, "", "");
        f.Sdk.RaiseLevelFinishedEvent("1", LevelFinishedResult.lose, "Lose", "", "");
        Assert.Empty(f.Sent.Events);

        f.TapConsent(ConsentScreenLayout.AcceptButtonName);
        f.StepUntilComplete();

        // The user properties come first, so the held events are attributed to a known device and
        // group. The test never moves f.Now, which is why each time is 0.
        Assert.Equal(
            "idfv:=" + TambloServices.DeviceId(f.App) + " ab_group:= ab_test:=0 screen:=menu level_id:=1 level_start(level_id=1, time=0, ad_time=0) screen:=game "
            + "level_end(level_id=1, result=lose, time=0, ad_time=0, reason=Lose) screen:=menu",
            f.DescribeCalls());
        Assert.True(f.Host.Log.Contains("======[DISPATCHING EVENT: level_start]======"));
    }

    /// <summary>
    /// Without a mediation key the launch ends after APPLOVIN_INIT: Before[..2] leaves out the
    /// init-complete line, and the key and country errors take the place of the rest. The
    /// subscriber is not called, and the one report raised stays in the queue.
    /// </summary>
    [Fact]
    public void Launch_EmptyMediationKey_StopsBeforeTheRegionTestAndNeverReleasesTheQueue()
    {
        using var f = new LaunchFixture(s => s.mediation.m_maxSdkKey = "");
        bool notified = false;
        f.Launcher.SubscribeOnInitialized(() => notified = true);

        f.Host.Step(120);
        f.Sdk.RaiseLevelStartEvent("1", false, "", "");

        Assert.Equal([.. Before[..2], ApplovinInitializer.KeyMissingText, TambloLauncher.NoCountryText], f.SdkLines());
        Assert.True(f.Host.Log.Contains(TambloLauncher.NoCountryText, LogLevel.Error));
        Assert.False(f.Launcher.InitSequenceComplete);
        Assert.False(notified);
        Assert.Single(f.Sdk.Queue.m_eventQueue);
        Assert.Empty(f.Sent.Events);
    }

    /// <summary>
    /// A user file that cannot be read counts as a first launch: a new id is made and the damage is
    /// reported as an event. The next launch must find that same id and log no error, which proves
    /// that the rebuilt file was saved.
    /// </summary>
    [Theory]
    [InlineData("garbage", UidFileFormat.ParseFailedText)]
    [InlineData("eyJ1dWlkIjoiYSIsImNvbnNlbnRTdGF0dXMiOjF9:00000000", UidFileFormat.CorruptedText)]
    public void Launch_DamagedUserFile_IsRebuiltAndReported(string contents, string error)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanemerge-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ExternalData.FileName), contents);
        try
        {
            string uuid;
            using (var f = new LaunchFixture(dataDirectory: dir))
            {
                f.StepUntilComplete();
                Assert.True(f.Host.Log.Contains(error, LogLevel.Error));
                Assert.Contains(f.Sent.Events, e => e.Name == ExternalData.CorruptEventName);
                Assert.True(f.Launcher.IsFirstLaunch);
                uuid = f.Launcher.UUID;
            }

            using var next = new LaunchFixture(dataDirectory: dir);
            next.StepUntilComplete();
            Assert.Equal(uuid, next.Launcher.UUID);
            Assert.False(next.Host.Log.Contains(error));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// With no player to ask, the answer comes from m_headlessConsent. It is reported for this run,
    /// but the stored status stays 0, so it does not count as the player's own decision later.
    /// </summary>
    [Fact]
    public void Launch_Headless_TakesTheConsentFromTheSettingsForThisRunOnly()
    {
        using var f = new LaunchFixture(
            s =>
            {
                s.local.m_countryCode = "DE";
                s.local.m_headlessConsent = "accepted";
            },
            interactive: false);

        f.StepUntilComplete();

        Assert.Contains(f.SdkLines(), l => l.Contains("consent \"accepted\" taken from TambloSettings.json", StringComparison.Ordinal));
        Assert.Equal(ConsentValue.accepted, f.Sdk.RecordedConsent);
        Assert.Equal(0, f.Launcher.UserData.User.m_consentSatus);
        Assert.Equal(1f, f.App.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ManualStart_OnlyStartsAGameSetUpForIt(bool manual, int versionLinesBeforeCall)
    {
        using var f = new LaunchFixture(s => s.general.m_startSdkManually = manual);
        // These frames give an automatic start time to happen before StartSDK is called. The
        // version line marks a start: a game that starts by itself already has one and must not
        // gain a second from the call.
        f.Host.Step(30);
        Assert.Equal(versionLinesBeforeCall, f.SdkLines().Count(l => l.StartsWith("==========[Tamblo_sdk_ver", StringComparison.Ordinal)));

        TambloManualStart.StartSDK(f.App);
        f.StepUntilComplete();

        Assert.Equal(1, f.SdkLines().Count(l => l.StartsWith("==========[Tamblo_sdk_ver", StringComparison.Ordinal)));
    }

    [Fact]
    public void SecondLauncher_InALaterScene_DestroysItselfAndLeavesTheFirst()
    {
        using var f = new LaunchFixture();
        f.StepUntilComplete();
        var first = f.Launcher;

        // Loading scene 0 again brings in another launcher. It must log the duplicate line and go,
        // leaving one launcher and one callbacks object among the persistent objects.
        f.App.Scenes.LoadScene(0);
        f.Host.Step(3);

        Assert.Same(first, f.Launcher);
        Assert.Equal(1, f.Host.Log.Count(TambloLauncher.DuplicateText));
        Assert.Single(f.App.Scenes.Persistent.FindObjectsOfType<TambloLauncher>());
        Assert.Empty(f.Host.Scene.FindObjectsOfType<TambloLauncher>(true));
        Assert.Single(f.App.Scenes.Persistent.FindObjectsOfType<TambloCallbacks>());
    }

    /// <summary>
    /// Ten seconds before the pause and five after it make 15; the 100 in between are left out,
    /// being below the 300 seconds at which the session would restart.
    /// </summary>
    [Fact]
    public void Background_OfTheApplication_IsLeftOutOfTheLevelTimeAndFlushesTheQueue()
    {
        using var f = new LaunchFixture();
        f.StepUntilComplete();
        f.Now += 10;
        f.App.SetPaused(true);
        f.Now += 100;
        f.App.SetPaused(false);
        f.Now += 5;

        f.Sdk.RaiseLevelStartEvent("3", false, "", "");

        Assert.Equal(15, f.Sent.Events.Last().Parameters!.Single(p => p.Name == "time").LongValue);
    }

    /// <summary>
    /// The file must exist before the fixture starts, since the launch reads it. Its two values
    /// have to reach both the sent user properties and the settings in memory.
    /// </summary>
    [Fact]
    public void RemoteConfig_FromTheDataDirectory_BecomesUserPropertiesAndSettings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanemerge-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, LocalRemoteConfig.FileName), """{"ab_group": "fast_waves", "ab_test": 7}""");
        try
        {
            using var f = new LaunchFixture(dataDirectory: dir);
            f.StepUntilComplete();

            Assert.Contains("ab_group:=fast_waves ab_test:=7", f.DescribeCalls(), StringComparison.Ordinal);
            Assert.Equal("fast_waves", f.Launcher.Settings.general.m_AB_group);
            Assert.Equal(7, f.Launcher.Settings.general.m_AB_test);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ConsentScreen_OverALevel_KeepsItsButtonsFromTheFinger()
    {
        // A player past the tutorial, so Fight answers as soon as the consent screen is gone.
        using var f = new LaunchFixture(
            s =>
            {
                s.local.m_countryCode = "IT";
                // With the pause turned off, the level loads underneath the open consent screen,
                // which is the situation this test needs.
                s.general.m_pauseGameOnGDPR = false;
            },
            saveFileText: LaneMerge.Game.Autoplay.ArrivalSave.For(LaneMerge.Game.Frame.Config.ContentLoader.Load(LaneMerge.Game.Frame.Config.ContentLoader.DefaultDirectory, out _)!, 1));
        Assert.True(f.StepUntil(() => f.Host.ActiveScene?.BuildIndex == 1 && GameState.Get(f.App) is not null, 600));
        f.Host.Step(5);
        var fight = f.Host.Scene.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "FightButton");
        Assert.True(f.ScreenShowing);

        // Low on the button, below the screen's own decline button, so only the shade is over it.
        var onFightOnly = fight.GetScreenCenter() - new System.Numerics.Vector2(0f, 60f);
        // The same point is tapped again after the consent screen has gone, and then the fight
        // starts. That second tap proves the point lies on the button, so the first one was
        // stopped by the screen.
        f.Host.Tap(onFightOnly);
        f.Host.Step(3);
        Assert.True(f.ScreenShowing);
        Assert.NotEqual(GameMode.play, GameState.Get(f.App)!.GameMode);

        f.TapConsent(ConsentScreenLayout.AcceptButtonName);
        f.StepUntilComplete();
        f.Host.Tap(onFightOnly);
        f.Host.Step(3);
        Assert.Equal(GameMode.play, GameState.Get(f.App)!.GameMode);
    }

    [Fact]
    public void Launch_AtVerbose_NeverWritesTheKeysOfTheSettingsFile()
    {
        using var f = new LaunchFixture(s => s.general.m_eventsLogLevel = TambloLogLevel.Verbose);
        f.StepUntilComplete();
        var settings = f.Launcher.Settings;

        // This line shows that the user id message was written, so the absence checks below run
        // against a log that really holds the detailed output.
        Assert.Contains(f.Host.Log.Entries, e => e.Message.StartsWith("Current custom user_id: ", StringComparison.Ordinal));
        // A loaded key of known length keeps the search below meaningful; it would prove nothing
        // if the settings had not been read.
        Assert.Equal(86, settings.mediation.m_maxSdkKey.Length);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message.Contains(settings.mediation.m_maxSdkKey, StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message.Contains(settings.attribution.m_adjustAppToken, StringComparison.Ordinal));
        Assert.DoesNotContain(settings.attribution.m_adjustAppToken, ((LocalAttributionSdk)TambloServices.For(f.App).Attribution).StartedWith!.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover a wrong value type, an unknown name, text that is not JSON, an array at the
    /// root, a number too large even for a 64-bit integer, broken UTF-8 and a pipe.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"ab_group\": 3}")]
    [InlineData("{\"ab_group\": \"a\", \"extra\": 1}")]
    [InlineData("not json")]
    [InlineData("[\"b\", 2]")]
    [InlineData("{\"ab_group\": \"b\", \"ab_test\": 2147483648000000000000}")]
    [InlineData(InvalidUtf8)]
    [InlineData(Pipe)]
    public void RemoteConfig_DamagedFile_IsLoggedAndTheSequenceGoesOn(string contents)
    {
        Skip.If(contents == Pipe && OperatingSystem.IsWindows(), "no named pipes in the file system");
        var dir = Path.Combine(Path.GetTempPath(), "lanemerge-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, LocalRemoteConfig.FileName);
        if (contents == Pipe)
        {
            LaneMerge.Game.Tests.Frame.DataFolder.MakePipeAt(path);
        }
        else
        {
            // A lone continuation byte inside the group's name: no UTF-8 decoder may accept it.
            File.WriteAllBytes(path, contents == InvalidUtf8 ? [.. "{\"ab_group\": \"b"u8, 0x80, .. "\"}"u8] : System.Text.Encoding.UTF8.GetBytes(contents));
        }

        try
        {
            using var f = new LaunchFixture(dataDirectory: dir);
            f.StepUntilComplete();

            Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Remote config failed", StringComparison.Ordinal));
            // Some rows carry a readable ab_group next to the damaged part, and it must not be
            // used either: the file is taken whole or not at all. A launch with no file does send
            // an empty ab_group, so here even that is absent.
            Assert.DoesNotContain("ab_group", f.DescribeCalls(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// One row has a name the settings do not know, the other a number where text belongs. The log
    /// must give the JSON path of the problem, and the settings returned are the defaults with an
    /// empty key.
    /// </summary>
    [Theory]
    [InlineData("{\"general\": {\"m_useFacebok\": true}}", "$.general.m_useFacebok")]
    [InlineData("{\"mediation\": {\"m_maxSdkKey\": 12}}", "$.mediation.m_maxSdkKey")]
    public void Settings_UnreadableFile_FallsBackToDefaultsNamingOnlyWhere(string json, string where)
    {
        using var host = new LaneMerge.Engine.Hosting.HeadlessHost();
        var dir = Path.Combine(host.DataDirectory, "content");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, TambloSettings.FileName), json);

        var settings = TambloSettings.Load(dir, host.Application);

        Assert.Equal(string.Empty, settings.mediation.m_maxSdkKey);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(where, StringComparison.Ordinal));
    }

    /// <summary>
    /// The country is looked up as a piece of the region text. An empty string is contained in
    /// every string and E is a piece of DE, so both count as inside, while lower-case de does not
    /// match.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("GB", true)]
    [InlineData("US", false)]
    [InlineData("", true)]
    [InlineData("E", true)]
    [InlineData("de", false)]
    public void IsGdprCountry_ReadsTheRegionListAsSubstrings(string country, bool inRegion)
    {
        Assert.Equal(inRegion, TambloLauncher.IsGdprCountry(country, TambloMediationSettings.DefaultRegionCodes));
    }

    [Fact]
    public void Background_BeforeTheLaunchCompletes_SendsTheHeldReports()
    {
        // The empty key keeps the launch from completing, so only the pause below can send the
        // held report. The queue must be empty afterwards, or the report could go out twice.
        using var f = new LaunchFixture(s => s.mediation.m_maxSdkKey = string.Empty);
        f.Host.Step(10);
        f.Sdk.RaiseLevelStartEvent("1", false, "", "");
        Assert.Empty(f.Sent.Events);

        f.App.SetPaused(true);

        Assert.Equal(["level_start"], f.Sent.Events.Select(e => e.Name));
        Assert.Empty(f.Sdk.Queue.m_eventQueue);
    }

    /// <summary>
    /// Only the first decision counts. Declining after accepting leaves accepted stored and logs
    /// one error line.
    /// </summary>
    [Fact]
    public void UpdateConsentStatus_SecondDecision_IsRefusedWithTheErrorLine()
    {
        var log = new Log();
        var logger = new TambloLogger(log);
        var user = new AnonymusUserData("id", (int)ConsentValue.none);

        user.UpdateConsentStatus(ConsentValue.accepted, logger);
        user.UpdateConsentStatus(ConsentValue.declined, logger);

        Assert.Equal((int)ConsentValue.accepted, user.m_consentSatus);
        Assert.Equal(1, log.Count(AnonymusUserData.AlreadySetText));
        Assert.True(log.Contains(AnonymusUserData.AlreadySetText, LogLevel.Error));
    }
}
