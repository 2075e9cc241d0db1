/*
 * Feeds vibration requests to the game and reads which haptic presets the recording backend
 * received. A played request starts a cooldown of half a second in game time, during which waiting
 * requests are dropped one per frame. With vibration switched off, requests are cleared together
 * and no cooldown starts, so tests look at both the haptics played and the requests left over.
 */
using LaneMerge.Engine.Haptics;
using VibrationType = LaneMerge.Game.Audio.VibrationEvent.VibrationType;

namespace LaneMerge.Game.Tests.Audio;

public sealed class VibrationSystemTests
{
    [Fact]
    public void Requests_EveryFrameForASecond_PlayOncePerHalfSecond()
    {
        using var audio = new AudioFixture();

        for (int frame = 0; frame < 60; frame++)
        {
            audio.Vibrate();
            audio.Step();

            // Played or dropped, each frame's request is gone by the end of it.
            Assert.Equal(0, audio.Count<VibrationEvent>());
        }

        // At 60 frames a second, one haptic plays at the start and one after the half-second
        // cooldown; the other 58 requests are dropped.
        Assert.Equal(2, audio.Haptics.PlayCount);
    }

    [Fact]
    public void Requests_SameFrame_OneHapticOneDroppedRestWait()
    {
        using var audio = new AudioFixture();
        audio.Vibrate(VibrationType.HeavyImpact);
        audio.Vibrate(VibrationType.Success);
        audio.Vibrate(VibrationType.Warning);

        audio.Step();
        Assert.Equal([HapticPreset.HeavyImpact], Recorded(audio));
        // Of three requests the first played and the second was dropped, so one is left; the next
        // step drops that one without playing it.
        Assert.Equal(1, audio.Count<VibrationEvent>());

        audio.Step();
        Assert.Equal(0, audio.Count<VibrationEvent>());
        Assert.Single(Recorded(audio));
    }

    [Theory]
    [InlineData(VibrationType.HeavyImpact, HapticPreset.HeavyImpact)]
    [InlineData(VibrationType.LightImpack, HapticPreset.LightImpact)]
    [InlineData(VibrationType.MediumImpact, HapticPreset.MediumImpact)]
    [InlineData(VibrationType.RigitImpact, HapticPreset.RigidImpact)]
    [InlineData(VibrationType.Selection, HapticPreset.Selection)]
    [InlineData(VibrationType.SoftImpact, HapticPreset.SoftImpact)]
    [InlineData(VibrationType.Success, HapticPreset.Success)]
    [InlineData(VibrationType.Warning, HapticPreset.Warning)]
    public void Request_EachType_PlaysItsPreset(VibrationType type, HapticPreset preset)
    {
        using var audio = new AudioFixture();
        audio.Vibrate(type);

        audio.Step();

        Assert.Equal([preset], Recorded(audio));
    }

    [Fact]
    public void SwitchedOff_RequestsConsumedSilentlyWithoutCooldown_SwitchingOnGivesLightHaptic()
    {
        using var audio = new AudioFixture(vibration: false);
        // Five at once tell the two paths apart: with vibration on, a single step would leave some
        // waiting.
        for (int i = 0; i < 5; i++)
        {
            audio.Vibrate();
        }

        audio.Step();
        Assert.Equal(0, audio.Count<VibrationEvent>());
        Assert.Equal(0, audio.Haptics.PlayCount);

        // Right away: the silent frame started no cooldown.
        audio.Settings.ChangeVibration();
        audio.Step();
        Assert.Equal([HapticPreset.LightImpact], Recorded(audio));
        Assert.Equal(0, audio.Count<VibrationEvent>());
    }

    [Fact]
    public void TimeFrozen_CooldownHolds_WaitingRequestsDroppedOnePerFrame()
    {
        using var audio = new AudioFixture();
        audio.Vibrate();
        audio.Step();
        audio.Game.App.Time.TimeScale = 0f;
        for (int i = 0; i < 4; i++)
        {
            audio.Vibrate();
        }

        audio.Step(2);
        // Four requests less one per frame over two frames leaves two.
        Assert.Equal(2, audio.Count<VibrationEvent>());
        // These 100 frames exceed half a second, so a cooldown counted in frames or unscaled time
        // would have ended and let the next request play.
        audio.Step(100);
        audio.Vibrate();
        audio.Step();

        Assert.Equal(1, audio.Haptics.PlayCount);
        Assert.Equal(0, audio.Count<VibrationEvent>());

        audio.Game.App.Time.TimeScale = 1f;
        // 31 frames are just over half a second at 60 a second, enough for the cooldown to run out
        // once time moves again.
        audio.Step(31);
        audio.Vibrate();
        audio.Step();
        Assert.Equal(2, audio.Haptics.PlayCount);
    }

    /// <summary>
    /// The list is not cleared between steps, so it holds the presets played since the fixture was
    /// built.
    /// </summary>
    private static IReadOnlyList<HapticPreset> Recorded(AudioFixture audio) =>
        ((RecordingHaptics)audio.Haptics.Backend).Played;
}
