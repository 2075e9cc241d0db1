namespace LaneMerge.Game.Sdk;

/// <summary>A wall-clock stopwatch in whole seconds that can be paused and resumed.</summary>
public sealed class TambloInternalTimer
{
    private readonly Func<int> _now;

    public TambloInternalTimer(string timerName, Func<int> unixNow)
    {
        m_timerName = timerName;
        _now = unixNow;
        ResetTimer();
    }

    public bool m_isCounting { get; private set; }

    public string m_timerName { get; }

    /// <summary>Unix seconds when the current run began; 0 when never started.</summary>
    public int m_beginTime { get; private set; }

    /// <summary>Seconds accumulated over finished runs.</summary>
    public int m_currentDuration { get; private set; }

    public void ResetTimer()
    {
        m_beginTime = 0;
        m_currentDuration = 0;
        m_isCounting = false;
    }

    public void PlayTimer()
    {
        m_beginTime = _now();
        m_isCounting = true;
    }

    public void PauseTimer()
    {
        // Only a running interval is added: pausing twice (two advert-closed notices) must not count it twice.
        if (m_isCounting && m_beginTime >= 1)
        {
            m_currentDuration += _now() - m_beginTime;
        }

        m_isCounting = false;
    }

    public int FinishTimerGetTime()
    {
        // A paused timer keeps its old begin time; adding from it would count the paused stretch.
        if (m_isCounting && m_beginTime > 0)
        {
            m_currentDuration += _now() - m_beginTime;
        }

        int result = m_currentDuration;
        ResetTimer();
        return result;
    }
}
