using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Audio;

/// <summary>
/// The mixer controller: music and sound effects are switched through two exposed mixer parameters,
/// attenuation in decibels (0 = on, −80 = off).
/// </summary>
public sealed class AudioBehaviourMB : Behaviour, IAudioVolumes
{
    public const string Tag = "AudioBehaviour";
    public const string MusicVolParameter = "MusicVol";
    public const string SoundsVolParameter = "SoundsVol";
    public const float VolumeOn = 0f;
    public const float VolumeOff = AudioMixer.SilenceDb;

    public AudioMixer? _mixer;

    public void SetMusicVol(float vol) => SetParameter(MusicVolParameter, vol);

    public void SetSoundsVol(float vol) => SetParameter(SoundsVolParameter, vol);

    public void OnMusicVol() => SetMusicVol(VolumeOn);

    public void OffMusicVol() => SetMusicVol(VolumeOff);

    public void OnSoundsVol() => SetSoundsVol(VolumeOn);

    public void OffSoundsVol() => SetSoundsVol(VolumeOff);

    private void SetParameter(string name, float vol)
    {
        if (_mixer is null)
        {
            Application.Log.Error("AudioBehaviourMB: no mixer");
            return;
        }

        if (!_mixer.SetFloat(name, vol))
        {
            Application.Log.Error($"AudioBehaviourMB: the mixer does not expose \"{name}\"");
        }
    }
}
