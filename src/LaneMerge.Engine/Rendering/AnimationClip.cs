namespace LaneMerge.Engine.Rendering;

/// <summary>
/// A legacy animation clip: a name, a length and a pose function that sets the object's transforms
/// (or material properties) for a clip time. Built in code by the scene builders.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<SceneObject, float>? pose = null, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Pose = pose;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public float Length { get; }

    public AnimationWrapMode WrapMode { get; }

    /// <summary>Applies the clip at a time between 0 and <see cref="Length"/>.</summary>
    public Action<SceneObject, float>? Pose { get; }
}
