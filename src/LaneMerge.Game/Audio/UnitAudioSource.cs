using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Audio;

/// <summary>Audio sources of a unit; looked up, never attached.</summary>
public struct UnitAudioSource
{
    public AudioSource? ConstantSource;
    public AudioSource? EventSource;
}
