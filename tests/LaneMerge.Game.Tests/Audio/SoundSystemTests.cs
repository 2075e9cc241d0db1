/*
 * Drives the sound system by putting a SoundEvent on an entity, stepping the game and reading the
 * recorded plays. Interface sounds go on a fresh entity and come out of the shared UI source with
 * a haptic, while unit sounds go on an entity carrying UnitAudioSource and use that unit's own two
 * sources. In the cases here the event is gone after the step, even when no clip could be played.
 */
using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Haptics;
using SoundValue = LaneMerge.Game.Audio.SoundEvent.SoundValue;

namespace LaneMerge.Game.Tests.Audio;

public sealed class SoundSystemTests
{
    [Theory]
    [InlineData(SoundValue.Click, "click", HapticPreset.LightImpact)]
    [InlineData(SoundValue.BuyClick, "buy", HapticPreset.MediumImpact)]
    [InlineData(SoundValue.FailClick, "fail_click", HapticPreset.LightImpact)]
    public void InterfaceSound_Requested_PlaysOnUiSourceWithHaptic(SoundValue sound, string clip, HapticPreset haptic)
    {
        using var audio = new AudioFixture();
        audio.World.GetPool<SoundEvent>().Add(audio.World.NewEntity()).Sound = sound;

        audio.Step();

        var played = Assert.Single(audio.Audio.History);
        Assert.Equal((AudioPlayKind.OneShot, clip), (played.Kind, played.ClipName));
        Assert.Same(audio.Sources.UIAudioSource, played.Source);
        Assert.Equal(haptic, audio.Haptics.LastPreset);
        Assert.Equal(1, audio.Haptics.PlayCount);
        Assert.Equal(0, audio.Count<SoundEvent>());
        // The sound's vibration request is created and used up within the same step, which is why
        // the haptic has already played here.
        Assert.Equal(0, audio.Count<VibrationEvent>());
    }

    [Theory]
    [InlineData(SoundValue.EnemySoldierShoot, "enemy_soldier_shoot")]
    [InlineData(SoundValue.EnemyBomberShoot, "enemy_bomber_shoot")]
    [InlineData(SoundValue.EnemySniperShoot, "enemy_sniper_shoot")]
    [InlineData(SoundValue.EnemyHeliShoot, "enemy_heli_shoot")]
    [InlineData(SoundValue.EnemyTankShoot, "enemy_tank_shoot")]
    public void ShotSound_OnUnit_PlaysOnceOnItsEventSourceAtRandomPitch(SoundValue sound, string clip)
    {
        using var audio = new AudioFixture();
        // The unit has a constant source and an event source, so the test can tell which one the
        // shot used.
        var (unit, constant, shots) = Unit(audio);
        audio.World.GetPool<SoundEvent>().Add(unit).Sound = sound;

        audio.Step();

        var played = Assert.Single(audio.Audio.History);
        Assert.Equal((AudioPlayKind.OneShot, clip), (played.Kind, played.ClipName));
        Assert.Same(shots, played.Source);
        Assert.InRange(played.Pitch, SoundSystem.MinPitch, SoundSystem.MaxPitch);
        // The constant source keeps its default pitch, showing that the random pitch is applied to
        // the event source alone.
        Assert.Equal(1f, constant.Pitch);
        Assert.False(audio.World.GetPool<SoundEvent>().Has(unit));
        Assert.Equal(0, audio.Haptics.PlayCount);
    }

    [Fact]
    public void EngineSounds_EnableThenDisable_StartAndStopTheConstantSource()
    {
        using var audio = new AudioFixture();
        var (unit, constant, shots) = Unit(audio);
        // One second of silence, 44100 mono samples at 44100 Hz, is long enough for the source to
        // be still playing when checked one frame later.
        constant.Clip = new AudioClip("engine", 44100, 1, new float[44100]);
        var sounds = audio.World.GetPool<SoundEvent>();

        sounds.Add(unit).Sound = SoundValue.EnableEngine;
        audio.Step();
        Assert.True(constant.IsPlaying);
        Assert.InRange(constant.Pitch, SoundSystem.MinPitch, SoundSystem.MaxPitch);

        // The same entity can take a second event because the step before consumed the first.
        sounds.Add(unit).Sound = SoundValue.DisableEngine;
        audio.Step();
        Assert.False(constant.IsPlaying);
        // History covers both steps and was cleared by the fixture, so exactly one start followed
        // by one stop is expected, with no restart in between.
        Assert.Equal([AudioPlayKind.Play, AudioPlayKind.Stop], audio.Audio.History.Select(r => r.Kind));
        Assert.All(audio.Audio.History, r => Assert.Same(constant, r.Source));
        Assert.False(shots.IsPlaying);
    }

    [Fact]
    public void ShotSound_OnEntityWithoutUnitSources_IsReportedOnceAndConsumed()
    {
        using var audio = new AudioFixture();
        int e = audio.World.NewEntity();
        audio.World.GetPool<SoundEvent>().Add(e).Sound = SoundValue.EnemyTankShoot;

        // Three steps rather than one: an event left on the entity would be reported again in the
        // later frames and break the single log entry.
        audio.Step(3);

        Assert.Single(audio.Game.Log.Entries, l => l.Message.Contains("EnemyTankShoot asked for on an entity without unit audio sources", StringComparison.Ordinal));
        Assert.Equal(0, audio.Count<SoundEvent>());
        Assert.Empty(audio.Audio.History);
    }

    [Fact]
    public void ButtonPress_InLoseModeWhereEveryGroupRuns_IsHeardOnce()
    {
        using var audio = new AudioFixture();
        // The mode is set before the press, so that the click passes through the systems as they
        // run after a loss.
        audio.State.GameMode = GameMode.lose;

        audio.Settings.ChangeMusic();
        // The second step would play the click again if its event outlived the first.
        audio.Step(2);

        Assert.Equal(["click"], audio.Audio.PlayedClipNames());
        Assert.Equal(0, audio.Count<SoundEvent>());
        Assert.Equal(0, audio.Count<ClickEvent>());
    }

    [Fact]
    public void InterfaceSound_ClipNameMissing_IsReportedAndStillConsumed()
    {
        using var audio = new AudioFixture();
        // An empty clip name must lead to a log entry and no playback, yet the event still has to
        // go or it would come back every frame.
        audio.State.SoundConfig.ClickSound = "";
        audio.World.GetPool<SoundEvent>().Add(audio.World.NewEntity()).Sound = SoundValue.Click;

        audio.Step();

        Assert.True(audio.Game.Log.Contains("SoundConfig: ClickSound: no clip"));
        Assert.Empty(audio.Audio.History);
        Assert.Equal(0, audio.Count<SoundEvent>());
    }

    private static (int Entity, AudioSource Constant, AudioSource Shots) Unit(AudioFixture audio)
    {
        var scene = audio.Game.Scene;
        var unit = scene.CreateObject("Unit");
        var container = unit.AddPart<AudioSourceContainerMB>();
        container.ConstantSource = scene.CreateObject("Engine", unit.Transform).AddPart<AudioSource>();
        container.EventSource = scene.CreateObject("Shots", unit.Transform).AddPart<AudioSource>();
        int e = audio.World.NewEntity();
        // The ref local points into the pool, so the two assignments below change the stored
        // component and not a copy.
        ref var sources = ref audio.World.GetPool<UnitAudioSource>().Add(e);
        sources.ConstantSource = container.ConstantSource;
        sources.EventSource = container.EventSource;
        return (e, container.ConstantSource, container.EventSource);
    }
}
