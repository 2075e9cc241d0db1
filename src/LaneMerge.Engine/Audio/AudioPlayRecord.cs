namespace LaneMerge.Engine.Audio;

/// <summary>One request from a source: start, one-shot or stop, with the values in force at that moment.</summary>
public readonly record struct AudioPlayRecord(
    AudioPlayKind Kind,
    AudioSource Source,
    AudioClip? Clip,
    float Volume,
    float Pitch,
    bool Loop,
    AudioMixerGroup? Group,
    int Frame)
{
    public string SourceName => Source.IsAttached ? Source.Name : "";

    public string ClipName => Clip?.Name ?? "";

    public SceneObject? SceneObject => Source.IsAttached ? Source.SceneObject : null;
}
