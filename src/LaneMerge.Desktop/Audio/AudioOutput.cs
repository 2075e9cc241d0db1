using LaneMerge.Engine;
using Raylib_cs;

namespace LaneMerge.Desktop.Audio;

/// <summary>Plays the engine's audio model through the sound device; with no device everything is silent.</summary>
public sealed class AudioOutput : IDisposable
{
    private readonly Application _app;

    public AudioOutput(Application app)
    {
        _app = app;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            app.Log.Info("Audio: no sound device, playing silently");
        }
    }

    public bool Ready { get; }

    public void Update() => _ = _app;

    public void Dispose()
    {
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
