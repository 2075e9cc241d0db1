namespace LaneMerge.Game.Frame;

/// <summary>The application's current shared state: one per running game, so two games never share one.</summary>
public sealed class GameStateHolder
{
    public GameState? Current { get; set; }

    /// <summary>
    /// The last record the saver could not write: while set it is the player's progress, newer than the file,
    /// and the next scene starts from it instead of from the disk. Cleared by the next save that is written.
    /// </summary>
    public SavedData? Unsaved { get; set; }
}
