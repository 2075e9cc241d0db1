using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Audio;

/// <summary>
/// The player's music and sound-effect volumes, in percent, kept in the preferences. The settings switches
/// still turn each on or off; "on" plays at this volume.
/// </summary>
public static class VolumePreferences
{
    public const string MusicKey = "MusicVolume";
    public const string SoundsKey = "SoundsVolume";
    public const int Full = 100;

    /// <summary>The stored volume; full when none is stored, and a value out of range is brought back into it.</summary>
    public static int Get(KeyValueStore prefs, string key) => Math.Clamp(prefs.GetInt(key, Full), 0, Full);

    /// <summary>Stores a volume; an unchanged value does not rewrite the file.</summary>
    public static void Set(KeyValueStore prefs, string key, int percent)
    {
        percent = Math.Clamp(percent, 0, Full);
        if (!prefs.HasKey(key) || prefs.GetInt(key, Full) != percent)
        {
            prefs.SetInt(key, percent);
        }
    }

    /// <summary>Attenuation in decibels of a volume: 0 at full, silence at 0, loudness halving about every 10 dB.</summary>
    public static float Attenuation(int percent) =>
        percent <= 0 ? AudioMixer.SilenceDb : MathF.Max(AudioMixer.SilenceDb, 20f * MathF.Log10(Math.Min(percent, Full) / (float)Full));
}
