namespace LaneMerge.Game.Audio;

/// <summary>Marks the scene's music player; the music itself starts on awake and is switched by the mixer.</summary>
public sealed class MusicManagerMB : Behaviour
{
}
