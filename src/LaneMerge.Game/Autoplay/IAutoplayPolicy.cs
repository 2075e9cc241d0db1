namespace LaneMerge.Game.Autoplay;

/// <summary>
/// How an autoplay player decides. Asked whenever the finger is free, with what is on the screen now; it
/// answers with the next gesture (a wait is a gesture too) or null to look again next frame. A policy never
/// touches the game itself: the player turns its gestures into pointer events on the real input path.
/// All randomness comes from the random source it is given, so a seed replays the same game.
/// </summary>
public interface IAutoplayPolicy
{
    /// <summary>The name the command line knows it by.</summary>
    string Name { get; }

    Gesture? Next(AutoplayView view, Random random);
}
