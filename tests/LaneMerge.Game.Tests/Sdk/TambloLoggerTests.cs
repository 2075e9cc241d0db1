/*
 * Checks which SDK log lines get through at each configured level. Levels rise from Suppress
 * through Debug to Verbose, and a line is written when its level is not above the configured one.
 * One test drives the logger alone, the other dispatches real events through it.
 */
namespace LaneMerge.Game.Tests.Sdk;

public class TambloLoggerTests
{
    /// <summary>
    /// A line at level Suppress passes even the strictest setting, while a Verbose line is dropped
    /// at Debug.
    /// </summary>
    [Theory]
    [InlineData(TambloLogLevel.Suppress, TambloLogLevel.Suppress, true)]
    [InlineData(TambloLogLevel.Suppress, TambloLogLevel.Debug, false)]
    [InlineData(TambloLogLevel.Debug, TambloLogLevel.Debug, true)]
    [InlineData(TambloLogLevel.Debug, TambloLogLevel.Verbose, false)]
    [InlineData(TambloLogLevel.Verbose, TambloLogLevel.Verbose, true)]
    [InlineData(TambloLogLevel.Verbose, TambloLogLevel.Suppress, true)]
    public void LogMessage_ConfiguredLevel_FiltersLines(TambloLogLevel configured, TambloLogLevel level, bool written)
    {
        var log = new Log();
        var logger = new TambloLogger(log) { EventsLogLevel = configured };

        logger.LogMessage("line", level, TambloLogType.Error);

        Assert.Equal(written, log.Contains("line", LogLevel.Error));
        Assert.Equal(written ? 1 : 0, log.Entries.Count);
    }

    [Fact]
    public void Dispatch_DefaultLevel_LogsDispatchButNotParameters()
    {
        using var f = new SdkFixture();
        f.Release();

        f.Sdk.RaiseLevelStartEvent("9", false, "", "");

        Assert.True(f.Host.Log.Contains("======[DISPATCHING EVENT: level_start]======"));
        Assert.False(f.Host.Log.Contains("===[Firebase: level_start was logged]==="));

        // The level is read at each dispatch, so raising it on the live logger makes the next
        // event log its parameters.
        f.Sdk.Logger.EventsLogLevel = TambloLogLevel.Verbose;
        f.Sdk.RaiseLevelStartEvent("9", false, "", "");

        Assert.True(f.Host.Log.Contains("===[Parameter with id: 0 IS exist. Parameter name is: level_id. Parameter value is: 9]==="));
        Assert.True(f.Host.Log.Contains("===[Firebase: level_start was logged]==="));
    }
}
