namespace LaneMerge.Engine.Haptics;

/// <summary>Something that can play a haptic pattern (a motor, a camera shake, a recorder).</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
