/*
 * Drives the settings sliders with real drags and follows the value to where it ends up: the
 * slider, its label, the preferences on disk and the mixer parameter in decibels. Launch starts
 * level 2 with chosen switches and an optional stored music volume, and DragSlider opens the panel
 * itself before it drags. The remaining tests cover how the on/off switches and a stored volume
 * combine, where a press still reaches the slider, and how the panel is laid out with and without
 * vibration.
 */
using System.Numerics;
using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Tests.Audio;

/// <summary>The settings panel's volume sliders, moved with the finger, kept in the preferences file and heard through the mixer.</summary>
public sealed class VolumeSliderTests
{
    private static GameTestHost Launch(bool music = true, bool sounds = true, int? musicVolume = null)
    {
        var game = new GameTestHost(saveFileText: $$"""{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":20,"Music":{{(music ? "true" : "false")}},"Sounds":{{(sounds ? "true" : "false")}}}""", level: 2);
        if (musicVolume is { } v)
        {
            // Written before the first step, so the level starts up with the stored value; with
            // null the key is left unset.
            game.App.Prefs.SetInt(VolumePreferences.MusicKey, v);
        }

        game.Step(3);
        return game;
    }

    /// <summary>
    /// An unknown parameter gives NaN, which fails a comparison with a number; 0 would pass for
    /// full volume.
    /// </summary>
    private static float Parameter(GameTestHost game, string name) =>
        game.App.GetService<AudioSystem>().Mixer.GetFloat(name, out float v) ? v : float.NaN;

    private static Slider Slider(GameTestHost game, string name) =>
        game.Scene.FindObjectsOfType<Slider>().Single(s => s.SceneObject.Name == name);

    /// <summary>Opens the settings and drags the slider's knob to a share of its track.</summary>
    private static void DragSlider(GameTestHost game, string name, float share)
    {
        new PlayerScript(game).Tap("SettingsButton");
        game.Step(40);
        var r = Slider(game, name).RectTransform.GetScreenRect(game.App.Screen);
        var y = r.Center.Y;
        // The press lands just inside the right end and moves level along the track. On a track
        // from 100 to 300, a share of 0.25 drags from 298 to 150.
        game.Host.Drag(new Vector2(r.XMin + (r.Width * 0.99f), y), new Vector2(r.XMin + (r.Width * share), y));
    }

    /// <summary>
    /// A second store opened on the same directory sees what was written to disk, not what the
    /// running game holds in memory.
    /// </summary>
    private static KeyValueStore PrefsFileAfresh(GameTestHost game) => new(game.Host.DataDirectory, game.Log);

    [Theory]
    [InlineData("MusicVolume", VolumePreferences.MusicKey, AudioBehaviourMB.MusicVolParameter, VolumePreferences.SoundsKey)]
    [InlineData("SoundsVolume", VolumePreferences.SoundsKey, AudioBehaviourMB.SoundsVolParameter, VolumePreferences.MusicKey)]
    public void DragSlider_ToAQuarter_StoresItInThePreferencesFileAndTurnsThatGroupDown(string slider, string key, string parameter, string otherKey)
    {
        using var game = Launch();

        DragSlider(game, slider, 0.25f);

        var stored = PrefsFileAfresh(game);
        Assert.Equal(25, stored.GetInt(key, -1));
        Assert.False(stored.HasKey(otherKey));
        Assert.Equal(VolumePreferences.Attenuation(25), Parameter(game, parameter), 0.01f);
        // A fixed range beside the computed value, so a wrong Attenuation can't agree with itself:
        // 20 * log10(0.25) is about -12 dB.
        Assert.InRange(Parameter(game, parameter), -13f, -11f);
        Assert.Equal("25", game.Scene.Find(slider + "Value")!.GetPart<Text>()!.Value);
    }

    /// <summary>
    /// The scale is 20 * log10(volume / 100), so 40 gives -7.96 dB. 500 is clamped to 100, which
    /// gives 0 dB, and volume 0 gets the floor of -80 dB, as does the switch when off.
    /// </summary>
    [Theory]
    [InlineData(true, 40, -7.96f)]
    [InlineData(false, 40, -80f)] // the switch still silences it
    [InlineData(true, 500, 0f)] // a hand-edited value is brought back into range
    [InlineData(true, 0, -80f)]
    public void StoredVolume_AtLevelStart_SetsTheMixerAndTheSlider(bool music, int stored, float expectedDb)
    {
        using var game = Launch(music: music, musicVolume: stored);

        Assert.Equal(expectedDb, Parameter(game, AudioBehaviourMB.MusicVolParameter), 0.05f);
        Assert.Equal(Math.Clamp(stored, 0, 100), Slider(game, "MusicVolume").Value);
        Assert.Equal(0f, Parameter(game, AudioBehaviourMB.SoundsVolParameter));
    }

    [Fact]
    public void MusicSwitch_OffThenOn_ComesBackAtThePlayersVolume()
    {
        using var game = Launch(musicVolume: 40);
        var player = new PlayerScript(game);
        player.Tap("SettingsButton");
        game.Step(40);

        player.Tap("MusicButton");
        game.Step(2);
        Assert.Equal(-80f, Parameter(game, AudioBehaviourMB.MusicVolParameter));
        player.Tap("MusicButton");
        game.Step(2);
        Assert.Equal(VolumePreferences.Attenuation(40), Parameter(game, AudioBehaviourMB.MusicVolParameter), 0.01f);
    }

    /// <summary>
    /// Offsets are in track heights from the middle, so anything beyond 0.5 is off the track. With
    /// height 10 and centre 200, -0.85 presses at 191.5 while the track ends at 195.
    /// </summary>
    [Theory]
    [InlineData(-0.85f, 0.9f)] // below the thin track, in its row (track heights from its middle)
    [InlineData(0.85f, 1.2f)] // above it, past its right end, over the value
    public void PressInTheSlidersRow_OffTheThinTrack_StillMovesIt(float aboveTrack, float startShare)
    {
        // Starts at 100, so a reading near 50 can only come from the drag.
        using var game = Launch(musicVolume: 100);
        new PlayerScript(game).Tap("SettingsButton");
        game.Step(40);
        var r = Slider(game, "MusicVolume").RectTransform.GetScreenRect(game.App.Screen);
        float y = r.Center.Y + (aboveTrack * r.Height);
        Assert.False(r.Contains(new Vector2(r.XMin + (r.Width * startShare), y)), "the press starts off the track");

        game.Host.Drag(new Vector2(r.XMin + (r.Width * startShare), y), new Vector2(r.XMin + (r.Width * 0.5f), y));

        Assert.Equal(50f, Slider(game, "MusicVolume").Value, 1f);
    }

    [Fact]
    public void MusicSwitchOff_DimsItsSliderAndHoldsIt_TheOtherStaysLive()
    {
        using var game = Launch(music: false, musicVolume: 80);

        var music = Slider(game, "MusicVolume");
        var sounds = Slider(game, "SoundsVolume");
        Assert.False(music.IsInteractable);
        Assert.True(sounds.IsInteractable);
        Assert.True(music.SceneObject.GetPart<Image>()!.Color.A < sounds.SceneObject.GetPart<Image>()!.Color.A, "the off slider's track is dimmer");
        Assert.NotEqual(music.FillRect!.SceneObject.GetPart<Image>()!.Color, sounds.FillRect!.SceneObject.GetPart<Image>()!.Color);

        // This also opens the settings panel, which the tap on MusicButton below relies on.
        DragSlider(game, "MusicVolume", 0.25f);
        Assert.Equal(80f, music.Value);

        new PlayerScript(game).Tap("MusicButton");
        game.Step(2);
        Assert.True(music.IsInteractable);
        Assert.Equal(sounds.FillRect!.SceneObject.GetPart<Image>()!.Color, music.FillRect!.SceneObject.GetPart<Image>()!.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVibrationRow_IsOfferedOnlyWhereThePlatformCanVibrate(bool canVibrate)
    {
        var game = new GameTestHost(saveFileText: """{"SceneNumber":2,"LevelProgressIndex":2,"TutorialStage":20}""", level: 2);
        using (game)
        {
            // Set before the first step, so the frames in which the level and its panel are set up
            // already see it.
            game.App.GetService<LaneMerge.Engine.Haptics.HapticsService>().CanVibrate = canVibrate;
            game.Step(3);
            var player = new PlayerScript(game);
            player.Tap("SettingsButton");
            game.Step(40);

            Assert.Equal(canVibrate, player.IsShowing("VibrationButton"));
            Assert.True(player.IsShowing("TutorialSettingsButton"));
            Assert.True(player.IsShowing("CreditsButton"));

            // Without the row, the rows under it close the gap; with it, nothing overlaps it.
            var tutorial = player.FindButton("TutorialSettingsButton")!.RectTransform.GetScreenRect();
            var sounds = Slider(game, "SoundsVolume").RectTransform.GetScreenRect();
            float gap = sounds.YMin - tutorial.YMax;
            // The gap runs from the tutorial row's top to the sounds slider's bottom, so a
            // negative one is an overlap. With the vibration row in between it has no upper limit;
            // without it, four slider heights is the most allowed.
            Assert.InRange(gap, 0f, canVibrate ? float.MaxValue : sounds.Height * 4f);
            if (canVibrate)
            {
                var vibration = player.FindButton("VibrationButton")!.RectTransform.GetScreenRect();
                Assert.True(vibration.YMin >= tutorial.YMax, "the vibration row sits above the tutorial row");
            }
        }
    }
}
