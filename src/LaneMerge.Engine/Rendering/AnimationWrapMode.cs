namespace LaneMerge.Engine.Rendering;

/// <summary>What a legacy animation clip does at its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Stops and goes back to the start.</summary>
    Once,
    Loop,

    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}
