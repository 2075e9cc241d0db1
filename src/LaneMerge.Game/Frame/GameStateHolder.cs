namespace LaneMerge.Game.Frame;

/// <summary>The application's current shared state: one per running game, so two games never share one.</summary>
public sealed class GameStateHolder
{
    public GameState? Current { get; set; }
}
