namespace LaneMerge.Engine.Scenes;

/// <summary>The points of a frame where per-scene services run, in frame order.</summary>
public enum FrameStage
{
    /// <summary>Presses and releases on interface elements become click handlers.</summary>
    InterfaceEvents,

    /// <summary>New trigger overlaps become contact notifications.</summary>
    Physics,

    /// <summary>Animators, particle systems and tweens advance.</summary>
    Animation,
}
