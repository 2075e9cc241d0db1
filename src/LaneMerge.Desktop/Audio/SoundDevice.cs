using Raylib_cs;

namespace LaneMerge.Desktop.Audio;

/// <summary>
/// The sound device, opened on a thread of its own: opening can take long (the audio library tries its
/// back-ends in turn, and a sound server that does not answer is waited for) and needs neither the window
/// nor the game. With a device, the made-up music loop (eight seconds of samples, a few frames' worth of
/// work) is made on the same thread, so the first level does not wait for it.
/// </summary>
public sealed class SoundDevice
{
    private SoundDevice(bool ready, float[]? music)
    {
        Ready = ready;
        Music = music;
    }

    /// <summary>Whether a device is open.</summary>
    public bool Ready { get; }

    /// <summary><see cref="ClipSynth.MusicLoop"/>, made only when there is a device to play it.</summary>
    public float[]? Music { get; }

    public static Task<SoundDevice> BeginOpening() =>
        Task.Factory.StartNew(OpenNow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static SoundDevice OpenNow()
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        return new SoundDevice(ready, ready ? ClipSynth.MusicLoop() : null);
    }
}
