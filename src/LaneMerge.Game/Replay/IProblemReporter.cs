namespace LaneMerge.Game.Replay;

/// <summary>
/// Writes a problem report of the running game (the host knows what goes in it and where). Set as a service by
/// a host that can; the pause panel's button and its shortcut use it.
/// </summary>
public interface IProblemReporter
{
    /// <summary>Writes the report; the full path of the file written, or null and the reason in the log.</summary>
    string? Write();
}
