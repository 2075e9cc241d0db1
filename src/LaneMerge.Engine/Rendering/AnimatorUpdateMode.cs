namespace LaneMerge.Engine.Rendering;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops when the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: keeps moving while the game is paused.</summary>
    UnscaledTime,
}
