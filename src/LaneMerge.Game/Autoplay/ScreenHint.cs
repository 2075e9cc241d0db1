using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>The tutorial's hint as the player sees it at one moment.</summary>
/// <param name="Text">The bubble's text.</param>
/// <param name="Fingertip">Where the hand's fingertip is on the screen (bottom-left origin); null when the hint shows no hand.</param>
/// <param name="HandScale">How large the hand is drawn, 1 at rest; a tap hint pulses it.</param>
public sealed record ScreenHint(string Text, Vector2? Fingertip, float HandScale);
