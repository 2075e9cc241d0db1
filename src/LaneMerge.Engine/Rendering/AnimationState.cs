namespace LaneMerge.Engine.Rendering;

/// <summary>Play state of one clip on a legacy <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    /// <summary>Playing this clip.</summary>
    public bool Enabled { get; set; }

    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public AnimationWrapMode WrapMode { get; set; }

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Time within the clip that the pose uses, after wrapping.</summary>
    public float PoseTime => WrapMode == AnimationWrapMode.Loop && Length > 0f
        ? ((Time % Length) + Length) % Length
        : Math.Clamp(Time, 0f, Length);
}
