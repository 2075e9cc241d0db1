using LaneMerge.Engine.Audio;

namespace LaneMerge.Game.Audio;

/// <summary>The mixer behaviour and the game's audio sources.</summary>
public struct AudioSourceComponent
{
    public Behaviour? AudioBehaviourMB;
    public AudioSource? UIAudioSource;
    public AudioSource? PlayerAudioSource;
    public AudioSource? EnemyAudioSource;
    public AudioSource? EnvironmentAudioSource;
}
