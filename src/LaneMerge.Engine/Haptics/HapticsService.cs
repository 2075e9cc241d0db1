namespace LaneMerge.Engine.Haptics;

/// <summary>
/// The application's haptics, reached with <c>app.GetService&lt;HapticsService&gt;()</c>. Records by
/// default; the desktop swaps in its own backend.
/// </summary>
public sealed class HapticsService
{
    private IHaptics _backend = new RecordingHaptics();

    public IHaptics Backend
    {
        get => _backend;
        set => _backend = value ?? new RecordingHaptics();
    }

    /// <summary>
    /// Whether the platform has something to vibrate. A host without one (a desktop) says so, and the game
    /// offers no vibration switch there; the recording backend stands for a phone.
    /// </summary>
    public bool CanVibrate { get; set; } = true;

    /// <summary>Haptics played so far, in order.</summary>
    public int PlayCount { get; private set; }

    public HapticPreset? LastPreset { get; private set; }

    public void Play(HapticPreset preset)
    {
        PlayCount++;
        LastPreset = preset;
        _backend.Play(preset);
    }
}
