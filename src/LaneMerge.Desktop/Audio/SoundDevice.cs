using Raylib_cs;

namespace LaneMerge.Desktop.Audio;

/// <summary>
/// The sound device, opened on a thread of its own: opening can take long (the audio library tries its
/// back-ends in turn, and a sound server that does not answer is waited for) and needs neither the window
/// nor the game.
/// </summary>
public sealed class SoundDevice
{
    private SoundDevice(bool ready) => Ready = ready;

    /// <summary>Whether a device is open.</summary>
    public bool Ready { get; }

    public static Task<SoundDevice> BeginOpening() =>
        Task.Factory.StartNew(OpenNow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static SoundDevice OpenNow()
    {
        Raylib.InitAudioDevice();
        return new SoundDevice(Raylib.IsAudioDeviceReady());
    }
}
