using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Audio;

/// <summary>A unit's engine source and one-shot source, the pair a unit's sound record points at.</summary>
public sealed class AudioSourceContainerMB : Behaviour
{
    public AudioSource? ConstantSource;
    public AudioSource? EventSource;
}
