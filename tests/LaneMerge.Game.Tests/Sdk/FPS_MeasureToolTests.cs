/*
 * Checks the frame-rate sampler and the arithmetic behind the fps parameters of level_end. The
 * theories call Percentile and Average directly, while the sampler tests tick an SdkFixture and
 * compare m_readings or the log. Frame lengths decide the expected readings, including the length
 * of the frame ticked just before a measurement starts.
 */
namespace LaneMerge.Game.Tests.Sdk;

public class FPS_MeasureToolTests
{
    /// <summary>
    /// The rank is p * (count - 1), interpolated linearly: five samples at 0.05 give rank 0.2, so
    /// 10 + 0.2 * 10 = 12.
    /// </summary>
    [Theory]
    [InlineData(new[] { 42 }, 0.0, 42.0)]
    [InlineData(new[] { 42 }, 0.01, 42.0)]
    [InlineData(new[] { 42 }, 0.5, 42.0)]
    [InlineData(new[] { 42 }, 1.0, 42.0)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 0.5, 30.0)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 0.05, 12.0)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 1.0, 50.0)]
    [InlineData(new[] { 16, 32, 64, 64 }, 0.01, 16.48)]
    [InlineData(new int[0], 0.05, 0.0)]
    public void Percentile_SortedSamples_InterpolatesBetweenRanks(int[] sorted, double p, double expected)
    {
        Assert.Equal(expected, FPS_MeasureTool.Percentile(sorted, p), 9);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 210 / 4 = 52.5 gives 52. Two int.MaxValue samples
    /// would overflow a sum kept in an int.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, 1)]
    [InlineData(new[] { 60, 59, 61, 30 }, 52)]
    [InlineData(new[] { int.MaxValue, int.MaxValue }, int.MaxValue)]
    [InlineData(new int[0], 0)]
    public void Average_Samples_IsTruncatedIntegerMean(int[] samples, int expected)
    {
        Assert.Equal(expected, FPS_MeasureTool.Average(samples));
    }

    [Fact]
    public void Sampler_MeasuredLevel_ReportsAverageAndPercentilesOfSamplesTakenEachSecond()
    {
        using var f = new SdkFixture();
        f.Release();
        f.App.Tick(1 / 64f);

        f.Sdk.RaiseLevelStartEvent("4", true, "", "");
        // These lengths are exact binary fractions, so each batch lasts precisely one second. With
        // the reading at the start that makes four: 176 / 4 = 44, and the percentiles 16.48 and
        // 18.4 are cut to 16 and 18.
        Ticks(f, 64, 1 / 64f);
        Ticks(f, 16, 1 / 16f);
        Ticks(f, 32, 1 / 32f);
        Assert.Equal(new[] { 64, 64, 16, 32 }, f.Sdk.FpsMeasureTool.m_readings);
        f.Sdk.RaiseLevelFinishedEvent("4", LevelFinishedResult.win, "Win", "", "");

        var fps = f.LastEvent("level_end").Parameters!.Where(p => p.Name.StartsWith("fps", StringComparison.Ordinal));
        Assert.Equal(new[] { "fps_avg=44", "fps_perc_1=16", "fps_perc_5=18" }, fps.Select(p => p.ToString()));
        Assert.False(f.Sdk.FpsMeasureTool.m_isMeasuring);
        Assert.Empty(f.Sdk.FpsMeasureTool.m_readings);

        // Stopped: no more samples however long the game runs.
        Ticks(f, 120, 1 / 64f);
        Assert.Empty(f.Sdk.FpsMeasureTool.m_readings);
    }

    [Fact]
    public void Sampler_StartedAgainWhileMeasuring_WarnsAndMeasuresOnlyTheNewRun()
    {
        using var f = new SdkFixture();
        f.Release();
        f.Host.Step();
        f.Sdk.RaiseLevelStartEvent("1", true, "", "");
        Ticks(f, 30, 1 / 16f);

        f.Sdk.RaiseLevelStartEvent("1", true, "", "");
        Ticks(f, 64, 1 / 64f);

        Assert.True(f.Host.Log.Contains("===[FPS measurment was not over properly! Force stop previos measurment.]===", LogLevel.Warning));
        // The 16 comes from the last frame before the restart, read as the new run begins; the 64
        // follows one second later.
        Assert.Equal(new[] { 16, 64 }, f.Sdk.FpsMeasureTool.m_readings);
    }

    [Fact]
    public void Sampler_Ticks_AreLoggedOnlyAtVerbose()
    {
        using var f = new SdkFixture();
        f.Host.Step();
        f.Sdk.FpsMeasureTool.StartMeasurement();
        // Raised after the start, so the first reading leaves no line and the second is logged.
        f.Sdk.Logger.EventsLogLevel = TambloLogLevel.Verbose;
        f.Host.Step(60);

        int fps = (int)(1 / HeadlessHost.FrameSeconds);
        Assert.Equal(0, f.Host.Log.Count($"===[Measure tick!_Current FPS:_{fps}_Current records:_1]==="));
        Assert.Equal(1, f.Host.Log.Count($"===[Measure tick!_Current FPS:_{fps}_Current records:_2]==="));
    }

    private static void Ticks(SdkFixture f, int frames, float seconds)
    {
        for (int i = 0; i < frames; i++)
        {
            f.App.Tick(seconds);
        }
    }
}
