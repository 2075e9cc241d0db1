using System.Collections.Immutable;
using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Haptics;

namespace LaneMerge.Game.Tests.Audio;

/// <summary>
/// Level 1 with the interface and the audio systems in their rows of the game's table (nothing else), the
/// audio objects added the way a level scene adds them, and the given saved switches.
/// </summary>
public sealed class AudioFixture : IWorldFixture, IDisposable
{
    public AudioFixture(bool sounds = true, bool music = true, bool vibration = true)
    {
        var save = new SavedData { Sounds = sounds, Music = music, Vibration = vibration, SceneNumber = 1, LevelProgressIndex = 1 };
        Game = new GameTestHost(saveFileText: JsonSaver.Serialize(save), table: Table);
        AudioSceneBuilder.Build(Game.Scene);
        Game.Step();
        Audio.ClearHistory();
    }

    /// <summary>The game's rows with the audio systems written in and, besides them, only the interface set-up.</summary>
    public static SystemTable Table { get; } = SystemTable.Game.Only("InputInit", "InitInterface", "InitSounds", "VibrationInit", "SoundSystem", "VibrationSystem");

    public GameTestHost Game { get; }

    public GameState State => Game.State;

    public EcsWorld World => Game.World;

    public AudioSystem Audio => Game.App.GetService<AudioSystem>();

    public HapticsService Haptics => Game.App.GetService<HapticsService>();

    public AudioMixer Mixer => Audio.Mixer;

    public ref AudioSourceComponent Sources => ref World.GetPool<AudioSourceComponent>().Get(State.SoundsEntity);

    public SettingsPanelBehaviourMB Settings => Game.Scene.FindObjectOfType<SettingsPanelBehaviourMB>(includeInactive: true)!;

    public float Parameter(string name) => Mixer.GetFloat(name, out float v) ? v : float.NaN;

    public void Vibrate(VibrationEvent.VibrationType type = VibrationEvent.VibrationType.MediumImpact) =>
        World.GetPool<VibrationEvent>().Add(World.NewEntity()).Vibration = type;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}
