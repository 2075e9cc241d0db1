using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Audio;

/// <summary>
/// The mixer controller: music and sound effects are switched through two exposed mixer parameters,
/// attenuation in decibels (0 = on, −80 = off). "On" plays at the player's volume from the preferences.
/// </summary>
public sealed class AudioBehaviourMB : Behaviour, IAudioVolumes
{
    public const string Tag = "AudioBehaviour";
    public const string MusicVolParameter = "MusicVol";
    public const string SoundsVolParameter = "SoundsVol";
    public const float VolumeOn = 0f;
    public const float VolumeOff = AudioMixer.SilenceDb;

    public AudioMixer? _mixer;

    private float _musicVol = VolumeOn;
    private float _soundsVol = VolumeOn;

    public void SetMusicVol(float vol)
    {
        _musicVol = vol;
        SetParameter(MusicVolParameter, vol + VolumePreferences.Attenuation(VolumePreferences.Get(Application.Prefs, VolumePreferences.MusicKey)));
    }

    public void SetSoundsVol(float vol)
    {
        _soundsVol = vol;
        SetParameter(SoundsVolParameter, vol + VolumePreferences.Attenuation(VolumePreferences.Get(Application.Prefs, VolumePreferences.SoundsKey)));
    }

    /// <summary>Stores the music volume (percent) and applies it to the music as it is switched now.</summary>
    public void SetMusicLevel(int percent)
    {
        VolumePreferences.Set(Application.Prefs, VolumePreferences.MusicKey, percent);
        SetMusicVol(_musicVol);
    }

    /// <summary>Stores the sound-effect volume (percent) and applies it the same way.</summary>
    public void SetSoundsLevel(int percent)
    {
        VolumePreferences.Set(Application.Prefs, VolumePreferences.SoundsKey, percent);
        SetSoundsVol(_soundsVol);
    }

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

        if (!_mixer.SetFloat(name, Math.Max(VolumeOff, vol)))
        {
            Application.Log.Error($"AudioBehaviourMB: the mixer does not expose \"{name}\"");
        }
    }
}
