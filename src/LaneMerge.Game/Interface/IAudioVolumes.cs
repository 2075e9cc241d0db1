namespace LaneMerge.Game.Interface;

/// <summary>The mixer volumes the settings switches set, in decibels (0 = on, −80 = off).</summary>
public interface IAudioVolumes
{
    void SetMusicVol(float value);

    void SetSoundsVol(float value);

    /// <summary>The player's music volume in percent, kept in the preferences; "on" plays at it.</summary>
    void SetMusicLevel(int percent)
    {
    }

    void SetSoundsLevel(int percent)
    {
    }
}
