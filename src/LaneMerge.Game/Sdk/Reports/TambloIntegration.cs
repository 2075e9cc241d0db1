/*
 * Builds the level start and level end events and hands them to the event queue, keeping the
 * timers, sampler and counters behind their values in step. A session timer measures the stretch
 * between two reports, and an advert timer adds up the time adverts were open in that stretch.
 * Each report reads both timers first and restarts them afterwards, so the order inside the report
 * methods matters. Background notices pause the session timer or, after a long stay, start it
 * afresh. Each finished level also raises the stored level count, which can trigger a milestone
 * event.
 */
using System.Globalization;
using LaneMerge.Engine;

namespace LaneMerge.Game.Sdk;

/// <summary>
/// The publisher SDK's level reports, with their timers, frame-rate sampler, event queue and statistics.
/// One per application (kept across scene loads); reach it with <see cref="For"/>.
/// </summary>
public sealed class TambloIntegration
{
    public const string LevelStartEventName = "level_start";
    public const string LevelEndEventName = "level_end";
    public const string AdvertTimerName = "AdInterupter_Timer";
    public const string SessionTimerName = "Session_Timer";

    /// <summary>A background stay longer than this (seconds) starts a new session.</summary>
    public const int MaxBackgroundSeconds = 299;

    public TambloIntegration(Application app, IAnalyticsService? analytics = null)
    {
        Logger = new TambloLogger(app.Log);
        Analytics = analytics ?? TambloServices.For(app).Analytics;
        Queue = new TambloEventQueue(Analytics, Logger);
        // The clock is looked up on each call, so a WallClock replaced later, as HeadlessReports
        // does with game time, would be followed by the timers too.
        Func<int> now = () => TambloTimeUtils.GetUnixTime(app.WallClock());
        AdInterrupterTimer = new TambloInternalTimer(AdvertTimerName, now);
        SessionTimer = new TambloInternalTimer(SessionTimerName, now);
        BackGroundTimer = new TambloInternalTimer(string.Empty, now);
        // Opening an advert runs the timer and closing it pauses it, so several adverts add up: 15
        // and 30 seconds between two reports give an ad_time of 45.
        AdvertOpened += AdInterrupterTimer.PlayTimer;
        AdvertClosed += AdInterrupterTimer.PauseTimer;
        FpsMeasureTool = new FPS_MeasureTool(app, Logger);
        Statistics = new TambloStatistics(app, Logger, Queue);
    }

    public event Action? AdvertOpened;

    public event Action? AdvertClosed;

    /// <summary>Raised once the launcher finished its sequence and the reports go out.</summary>
    public event Action? Initialized;

    public TambloLogger Logger { get; }

    /// <summary>Where delivered events go (the analytics database on the desktop).</summary>
    public IAnalyticsService Analytics { get; }

    public TambloEventQueue Queue { get; }

    public TambloInternalTimer AdInterrupterTimer { get; }

    public TambloInternalTimer SessionTimer { get; }

    public TambloInternalTimer BackGroundTimer { get; }

    public FPS_MeasureTool FpsMeasureTool { get; }

    public TambloStatistics Statistics { get; }

    /// <summary>The consent the launcher reported at the end of its sequence.</summary>
    public ConsentValue RecordedConsent { get; private set; }

    /// <summary>The application's SDK object, created on first use.</summary>
    public static TambloIntegration For(Application app)
    {
        // The object is registered only after its constructor returns, so nothing the constructor
        // runs may call For on the same application; it would find no service and construct again
        // without end.
        if (!app.TryGetService(out TambloIntegration sdk))
        {
            sdk = new TambloIntegration(app);
            app.SetService(sdk);
        }

        return sdk;
    }

    public static void RaiseLevelStartEvent(Application app, string level_id, bool measureFPS, string skin, string gameType) =>
        For(app).RaiseLevelStartEvent(level_id, measureFPS, skin, gameType);

    public static void RaiseLevelFinishedEvent(Application app, string level_id, LevelFinishedResult result, string reason, string enemy, string gameType) =>
        For(app).RaiseLevelFinishedEvent(level_id, result, reason, enemy, gameType);

    public void RaiseLevelStartEvent(string level_id, bool measureFPS, string skin, string gameType)
    {
        // Here "time" is the stretch since the previous level end or the start of the session, not
        // time spent in the level. Finishing the timer also clears it, so it can be read just once
        // per report. The advert value holds closed intervals only; an advert still open is not in
        // it.
        var parameters = new List<TambloEventParameter?>
        {
            new("level_id", level_id),
            new("time", (long)FinishSessionTimer()),
            new("ad_time", (long)AdInterrupterTimer.m_currentDuration),
        };
        AddIfNotEmpty(parameters, "skin", skin);
        AddIfNotEmpty(parameters, "type", gameType);

        var actions = new TambloEvent_String?[]
        {
            new(level_id, DispatchOrder.BeforeLog, RaiseLevelIdUserProperety),
            new("game", DispatchOrder.AfterLog, SetScreenUserProperty),
        };
        Queue.ScheduleEvent(new TambloAnalicsEvent(LevelStartEventName, parameters.ToArray(), actions));

        // Called for its reset, the result being unused. It must follow the building of the
        // parameters, or ad_time would be reported as 0.
        AdInterrupterTimer.FinishTimerGetTime();
        BeginSessionTimer();

        // Stopping also empties the sampler's readings. Without this, samples from a level that
        // never reported its end would mix into the averages of the new one.
        if (FpsMeasureTool.m_isMeasuring)
        {
            FpsMeasureTool.StopMeasurement();
            Logger.LogMessage("===[FPS measurment was not over properly! Force stop previos measurment.]===", TambloLogLevel.Debug, TambloLogType.Warning);
        }

        if (measureFPS)
        {
            FpsMeasureTool.StartMeasurement();
        }
    }

    public void RaiseLevelFinishedEvent(string level_id, LevelFinishedResult result, string reason, string enemy, string gameType)
    {
        // The result is stored as the enum member's name and AnalyticsReport compares against
        // those same names, so renaming a member would leave rows already stored uncounted. "time"
        // is the stretch since the level start, less shorter stays in the background.
        var parameters = new List<TambloEventParameter?>
        {
            new("level_id", level_id),
            new("result", result.ToString()),
            new("time", (long)FinishSessionTimer()),
            new("ad_time", (long)AdInterrupterTimer.m_currentDuration),
        };
        AddIfNotEmpty(parameters, "reason", reason);
        AddIfNotEmpty(parameters, "enemy", enemy);
        AddIfNotEmpty(parameters, "type", gameType);
        if (FpsMeasureTool.m_isMeasuring)
        {
            // The array holds the average, the 1st and the 5th percentile, in that order. When the
            // sampler was not running the three parameters are left out, and the report sees them
            // as not measured.
            var r = FpsMeasureTool.StopMeasurement();
            parameters.Add(new("fps_avg", (long)r[0]));
            parameters.Add(new("fps_perc_1", (long)r[1]));
            parameters.Add(new("fps_perc_5", (long)r[2]));
        }

        var action = new TambloEvent_String("menu", DispatchOrder.AfterLog, SetScreenUserProperty);
        Queue.ScheduleEvent(new TambloAnalicsEvent(LevelEndEventName, parameters.ToArray(), action));

        BeginSessionTimer();
        AdInterrupterTimer.FinishTimerGetTime();
        // Runs for each result, so losses and manual restarts count as finished levels too. Coming
        // last, it queues a milestone event behind the level_end that caused it.
        LevelCountEvent();
    }

    public void BeginSessionTimer()
    {
        // PlayTimer alone keeps the seconds gathered so far, so the reset is what makes this a new
        // session and not a resumed one.
        SessionTimer.ResetTimer();
        SessionTimer.PlayTimer();
    }

    public int FinishSessionTimer() => SessionTimer.FinishTimerGetTime();

    /// <summary>Called when the application goes to or comes back from the background.</summary>
    public void UpdateTimersStateOnPause(bool paused)
    {
        if (paused)
        {
            // A repeated pause notice must not move the begin time forward, which would shorten
            // the measured background stay.
            if (BackGroundTimer.m_isCounting)
            {
                return;
            }

            BackGroundTimer.PlayTimer();
            if (SessionTimer.m_isCounting)
            {
                SessionTimer.PauseTimer();
            }

            Logger.LogMessage("APP MOVE IN BACKGROUND! STARTING BACKGROUND TIMER!", TambloLogLevel.Verbose);
            return;
        }

        // A return without an earlier departure is ignored. Going on would call PlayTimer on a
        // running session timer and lose the interval it was counting.
        if (!BackGroundTimer.m_isCounting)
        {
            return;
        }

        int t = BackGroundTimer.FinishTimerGetTime();
        // A stay of 299 seconds still resumes the session and 300 starts a new one. With 40
        // seconds played before and 20 after, a stay of 120 seconds gives a session time of 60; a
        // stay of 300 gives 20.
        if (t > MaxBackgroundSeconds)
        {
            AdInterrupterTimer.ResetTimer();
            BeginSessionTimer();
            Logger.LogMessage(string.Format(CultureInfo.InvariantCulture, "Application was too long in background mode! {0} seconds in background!", t), TambloLogLevel.Verbose);
        }
        else
        {
            SessionTimer.PlayTimer();
            Logger.LogMessage("APP MOVE OUT OF BACKGROUND! STOPING BACKGROUND TIMER!", TambloLogLevel.Verbose);
            Logger.LogMessage(string.Format(CultureInfo.InvariantCulture, "Application was {0} seconds in background", t), TambloLogLevel.Verbose);
        }
    }

    /// <summary>Counts finished levels and schedules the milestone events at 5, 10 and 20.</summary>
    public void LevelCountEvent()
    {
        // Taken by reference so the increment reaches the record itself; a plain variable would
        // change a copy and Save would write the old count. The first access also loads the file.
        ref var data = ref Statistics.Data;

        // Saturates: a wrapped counter would be stored negative and rebuilt from nothing at the next launch.
        if (data.m_levelCount < int.MaxValue)
        {
            data.m_levelCount++;
        }
        // Matches exact counts, not thresholds: 5 schedules an event while 6 to 9 schedule none.
        // The count is kept across launches, so a milestone can fall in a later run than the first
        // level.
        string? milestone = data.m_levelCount switch
        {
            5 => "opt_lvl_5",
            10 => "opt_lvl_10",
            20 => "opt_lvl_20",
            _ => null,
        };
        if (milestone is not null)
        {
            Queue.ScheduleEvent(new TambloAnalicsEvent(milestone));
        }

        Statistics.Save();
    }

    public void RaiseLevelIdUserProperety(string levelId) => Analytics.SetUserProperty("level_id", levelId);

    public void SetScreenUserProperty(string gameScreen) => Analytics.SetUserProperty("screen", gameScreen);

    /// <summary>The launcher's initialised notification: the menu is on screen and a session begins.</summary>
    public void OnTambloInitialized()
    {
        // Handlers run before the session timer starts, so the time they take is not part of the
        // session.
        Initialized?.Invoke();
        SetScreenUserProperty("menu");
        BeginSessionTimer();
    }

    public void OnTambloConsentStatus(ConsentValue consent) => RecordedConsent = consent;

    public void OnRemoteConfigReceived(string abGroup, int abTest)
    {
        Analytics.SetUserProperty("ab_group", abGroup);
        Analytics.SetUserProperty("ab_test", abTest.ToString(CultureInfo.InvariantCulture));
    }

    public void NotifyAdvertOpened() => AdvertOpened?.Invoke();

    public void NotifyAdvertClosed() => AdvertClosed?.Invoke();

    private static void AddIfNotEmpty(List<TambloEventParameter?> parameters, string name, string value)
    {
        // An empty value is left out of the event altogether instead of being sent as an empty
        // parameter.
        if (!string.IsNullOrEmpty(value))
        {
            parameters.Add(new TambloEventParameter(name, value));
        }
    }
}
