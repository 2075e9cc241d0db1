using System.Collections;
using LaneMerge.Engine;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Game.Sdk;

/// <summary>Samples the frame rate once per interval while a level runs; a routine on the kept-across-loads scene.</summary>
public sealed class FPS_MeasureTool
{
    private readonly Application _app;
    private readonly TambloLogger _logger;
    private Routine? _routine;

    public FPS_MeasureTool(Application app, TambloLogger logger)
    {
        _app = app;
        _logger = logger;
    }

    public List<int> m_readings { get; } = new();

    public bool m_isMeasuring { get; private set; }

    /// <summary>Seconds between samples.</summary>
    public float m_measurementIntervals { get; set; } = 1.0f;

    public void StartMeasurement()
    {
        // A sampler left waiting from an earlier run would otherwise wake up and sample twice per interval.
        _routine?.Stop();
        m_isMeasuring = true;
        _routine = _app.Scenes.Persistent.Routines.Start(this, Sample());
    }

    /// <summary>Stops sampling; returns the average and the 1st and 5th percentiles of the samples.</summary>
    public int[] StopMeasurement()
    {
        m_isMeasuring = false;
        _routine?.Stop();
        _routine = null;

        var sorted = m_readings.ToArray();
        Array.Sort(sorted);
        m_readings.Clear();
        if (sorted.Length == 0)
        {
            return [0, 0, 0];
        }

        return [Average(sorted), (int)Percentile(sorted, 0.01), (int)Percentile(sorted, 0.05)];
    }

    public static int Average(int[] samples)
    {
        if (samples.Length == 0)
        {
            return 0;
        }

        long sum = 0;
        foreach (int s in samples)
        {
            sum += s;
        }

        return (int)(sum / samples.Length);
    }

    /// <summary>Linear interpolation between the closest ranks of an ascending array.</summary>
    public static double Percentile(int[] sorted, double p)
    {
        int n = sorted.Length;
        if (n == 0)
        {
            return 0;
        }

        double pos = ((n - 1) * p) + 1;
        if (pos <= 1)
        {
            return sorted[0];
        }

        if (pos >= n)
        {
            return sorted[n - 1];
        }

        int k = (int)pos;
        return sorted[k - 1] + ((pos - k) * (sorted[k] - sorted[k - 1]));
    }

    private IEnumerator Sample()
    {
        while (m_isMeasuring)
        {
            float frame = _app.Time.UnscaledDeltaTime;

            // Before the first frame there is no frame time to turn into a rate.
            if (frame > 0)
            {
                int fps = (int)(1 / frame);
                m_readings.Add(fps);
                // Built only when written: the sampler runs all game long.
                if (_logger.Writes(TambloLogLevel.Verbose))
                {
                    _logger.LogMessage($"===[Measure tick!_Current FPS:_{fps}_Current records:_{m_readings.Count}]===", TambloLogLevel.Verbose);
                }
            }

            int waitMs = (int)(m_measurementIntervals * 1000);
            yield return new WaitForSecondsRealtime(waitMs / 1000f);
        }
    }
}
