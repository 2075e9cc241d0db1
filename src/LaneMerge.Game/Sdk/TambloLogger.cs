using LaneMerge.Engine.Logging;

namespace LaneMerge.Game.Sdk;

/// <summary>The SDK's log: filters its lines by the configured events log level, adds no prefix.</summary>
public sealed class TambloLogger
{
    private readonly Log _log;

    public TambloLogger(Log log) => _log = log;

    /// <summary>Configured from the SDK settings at launch.</summary>
    public TambloLogLevel EventsLogLevel { get; set; } = TambloLogLevel.Debug;

    /// <summary>Whether a line of this level would be written; lets callers skip building it.</summary>
    public bool Writes(TambloLogLevel level) => EventsLogLevel >= level;

    public void LogMessage(string message, TambloLogLevel level = TambloLogLevel.Debug, TambloLogType type = TambloLogType.Log)
    {
        if (!Writes(level))
        {
            return;
        }

        switch (type)
        {
            case TambloLogType.Warning:
                _log.Warning(message);
                break;
            case TambloLogType.Error:
                _log.Error(message);
                break;
            default:
                _log.Info(message);
                break;
        }
    }
}
