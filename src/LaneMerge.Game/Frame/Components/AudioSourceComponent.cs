using LaneMerge.Engine.Scenes;

namespace LaneMerge.Game.Frame.Components;

/// <summary>The mixer behaviour and the game's audio sources (engine audio source parts).</summary>
public struct AudioSourceComponent
{
    public Behaviour? AudioBehaviourMB;
    public Part? UIAudioSource;
    public Part? PlayerAudioSource;
    public Part? EnemyAudioSource;
    public Part? EnvironmentAudioSource;
}
