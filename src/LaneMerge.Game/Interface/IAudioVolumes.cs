namespace LaneMerge.Game.Interface;

/// <summary>The mixer volumes the settings switches set, in decibels (0 = on, −80 = off).</summary>
public interface IAudioVolumes
{
    void SetMusicVol(float value);

    void SetSoundsVol(float value);
}
