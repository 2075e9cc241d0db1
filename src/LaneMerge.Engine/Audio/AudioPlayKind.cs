namespace LaneMerge.Engine.Audio;

/// <summary>What a source asked the audio device to do.</summary>
public enum AudioPlayKind
{
    Play,
    OneShot,
    Stop,
}
