/*
 * Checks how one real frame length becomes scaled and unscaled time, and which time scales are
 * accepted.
 */
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Tests.Timing;

public sealed class TimeTests
{
    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f, 1f / 60f)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f)]
    [InlineData(1f / 60f, 0f, 1f / 60f, 0f)]
    [InlineData(0.05f, 2f, 0.05f, 0.1f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Advance_RealFrameAndScale_ClampsAndScales(float real, float scale, float unscaled, float scaled)
    {
        // A 0.5 s frame is cut to 0.1 s; 0.05 s at scale 2 gives 0.1 s scaled but 0.05 s unscaled.
        // Negative and NaN lengths count as zero, yet the frame is still counted.
        var time = new Time { TimeScale = scale };

        time.Advance(real);

        Assert.Equal(unscaled, time.UnscaledDeltaTime, 6);
        Assert.Equal(scaled, time.DeltaTime, 6);
        Assert.Equal(scaled, time.TimeSinceStart, 6);
        Assert.Equal(unscaled, time.RealtimeSinceStartup, 6);
        Assert.Equal(1, time.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void TimeScale_Set_RejectsNegativeAndNaN(float value, float expected)
    {
        var time = new Time { TimeScale = value };
        Assert.Equal(expected, time.TimeScale);
    }
}
