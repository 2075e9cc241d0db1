/*
 * Clicks the settings and credits buttons and calls the win panel directly, then reads back panel
 * positions, saved data, state flags and raised events. Each test builds its own InterfaceFixture,
 * acts, steps frames and asserts. The fixture runs no system that takes time scale or vibration
 * requests, so these stay in the world as evidence, and a test must apply or delete them itself.
 * MixerProbe stands in for the audio mixer, and TimeScales gathers the pending time requests.
 */
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tests.Interface;

public sealed class PanelBehaviourTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void NextLevel_FromScene_LoadsTheNextOrWrapsToIndexThree(int scene, int next)
    {
        // Progress goes from 4 to 5 in each row, while the scene stops at 3, the last of the four
        // build indexes: the level counter keeps rising even when the scene repeats.
        using var f = new InterfaceFixture(new SavedData { SceneNumber = scene, LevelProgressIndex = 4, CurrentPrice1LvlCar = 50 }, scene);
        var win = f.Host.Scene.FindObjectOfType<WinPanelBehaviourMB>()!;

        win.NextLevel();
        f.Host.Step();

        Assert.Equal(next, f.Host.Scene.BuildIndex);
        var saved = new JsonSaver(f.Host.Application).Load(false);
        Assert.Equal(next, saved.SceneNumber);
        Assert.Equal(5, saved.LevelProgressIndex);
    }

    [Fact]
    public void MoveSettingsPanel_OpenThenClose_FreezesThenRestoresTimeAndSlidesInRealTime()
    {
        using var f = new InterfaceFixture();
        var panel = f.Settings._thisPanel!;

        f.Button("SettingsButton").Click();
        Assert.Equal([0f], TimeScales(f));
        // The request for scale 0 is not applied in this fixture, so the test freezes time by
        // hand. The panel must still reach its place within 60 frames, which it could not do on
        // scaled time.
        f.Host.Application.Time.TimeScale = 0f;
        f.Host.Step(60);
        Assert.Equal(0f, panel.AnchoredPosition.Y, 1f);
        Assert.Equal(0f, panel.AnchoredPosition.X, 1f);

        f.Button("SettingsCloseButton").Click();
        // The first request is still pending, so the close shows up as a second entry rather than
        // replacing the 0.
        Assert.Equal([0f, 1f], TimeScales(f));
        f.Host.Step(60);
        Assert.Equal(f.Settings._startPos.Y, panel.AnchoredPosition.Y, 1f);

        // Closed, not a pixel of it shows on the 1920-tall reference canvas (centre-anchored).
        Assert.True(panel.AnchoredPosition.Y - (panel.SizeDelta.Y / 2f) >= 960f, $"the closed panel reaches {panel.AnchoredPosition.Y - (panel.SizeDelta.Y / 2f)}");
    }

    [Fact]
    public void ChangeVibration_OnAndOff_OnlySwitchingOnRaisesALightVibration()
    {
        using var f = new InterfaceFixture(new SavedData { SceneNumber = 1, Vibration = false, CurrentPrice1LvlCar = 50 });
        f.State.VibrationEntity = f.World.NewEntity();
        // IsFirst gives the entity another component, so it is not left empty when the test
        // deletes the VibrationEvent below.
        f.World.GetPool<IsFirst>().Add(f.State.VibrationEntity);
        var pool = f.World.GetPool<VibrationEvent>();

        f.Button("VibrationButton").Click();
        Assert.True(f.State.Vibration);
        Assert.Equal(VibrationEvent.VibrationType.LightImpack, pool.Get(f.State.VibrationEntity).Vibration);
        Assert.Equal(f.Settings._vibroOnImage, f.Settings._vibroButton!.Sprite);

        // Without this delete, the event from switching on would still be there and would hide
        // whether switching off raises one.
        pool.Del(f.State.VibrationEntity);
        f.Button("VibrationButton").Click();
        Assert.False(f.State.Vibration);
        Assert.False(pool.Has(f.State.VibrationEntity));
        Assert.Equal(f.Settings._vibroOffImage, f.Settings._vibroButton!.Sprite);
    }

    [Fact]
    public void ChangeMusicAndSound_Pressed_FlipTheFlagsTheSpritesAndTheMixer()
    {
        using var f = new InterfaceFixture(new SavedData { SceneNumber = 1, Music = true, Sounds = false, CurrentPrice1LvlCar = 50 });
        var mixer = new MixerProbe();
        // The probe goes in after the scene has started, so it records only what the two clicks
        // send.
        f.Settings._audioBehaviour = mixer;
        Assert.Equal(f.Settings._musicOnImage, f.Settings._musicButton!.Sprite);
        Assert.Equal(f.Settings._soundOffImage, f.Settings._soundsButton!.Sprite);

        f.Button("MusicButton").Click();
        f.Button("SoundsButton").Click();

        Assert.False(f.State.Music);
        Assert.True(f.State.Sounds);
        // Music goes from on to off and sends -80; sounds go from off to on and send 0. The list
        // also fixes the order of the calls.
        Assert.Equal(["music -80", "sounds 0"], mixer.Calls);
        Assert.Equal(f.Settings._musicOffImage, f.Settings._musicButton.Sprite);
        Assert.Equal(f.Settings._soundOnImage, f.Settings._soundsButton.Sprite);
    }

    [Fact]
    public void Credits_OpenedThenTouchOnTheField_ShowThenClose()
    {
        using var f = new InterfaceFixture();
        var credits = f.Object("CreditsPanel");

        f.Button("CreditsButton").Click();
        f.Host.Step();
        Assert.True(credits.ActiveSelf);

        // A touch that did not start on a button, as the input system records it.
        int touch = f.World.NewEntity();
        // A Moved touch must leave the credits open. The same touch entity is then switched to
        // Began, which closes them, so the phase alone makes the difference.
        f.World.GetPool<TouchComponent>().Add(touch).Phase = LaneMerge.Engine.Input.TouchPhase.Moved;
        f.Host.Step();
        Assert.True(credits.ActiveSelf);

        f.World.GetPool<TouchComponent>().Get(touch).Phase = LaneMerge.Engine.Input.TouchPhase.Began;
        f.Host.Step();
        Assert.False(credits.ActiveSelf);
    }

    [Fact]
    public void WinRoutine_AfterOneSecond_ShowsTheHolderAndSlidesItToTheTarget()
    {
        using var f = new InterfaceFixture();
        var win = f.Host.Scene.FindObjectOfType<WinPanelBehaviourMB>()!;

        win.StartWinEvent();
        // At 60 frames a second this is half of the one-second delay. The next 100 frames bring
        // the total to 130, about 2.2 s, which covers the delay and the slide.
        f.Host.Step(30);
        Assert.False(win.GetHolderWin()!.SceneObject.ActiveSelf);

        f.Host.Step(100);
        Assert.True(win.GetHolderWin()!.SceneObject.ActiveSelf);
        Assert.Equal(win._target!.Position.Y, win.GetHolderWin()!.Position.Y, 1f);
    }

    /// <summary>
    /// Returns the pending requests in filter order, which the callers compare with the order of
    /// the clicks.
    /// </summary>
    private static float[] TimeScales(InterfaceFixture f)
    {
        var pool = f.World.GetPool<TimeScaleEvent>();
        var list = new List<float>();
        foreach (int e in f.World.Filter<TimeScaleEvent>().End())
        {
            list.Add(pool.Get(e).TimeScale);
        }

        return [.. list];
    }

    /// <summary>
    /// Both channels write to one list, so a test can check the order between them. Whole floats
    /// print without decimals, which gives texts such as "music -80".
    /// </summary>
    private sealed class MixerProbe : IAudioVolumes
    {
        public List<string> Calls { get; } = new();

        public void SetMusicVol(float value) => Calls.Add($"music {value}");

        public void SetSoundsVol(float value) => Calls.Add($"sounds {value}");
    }
}
