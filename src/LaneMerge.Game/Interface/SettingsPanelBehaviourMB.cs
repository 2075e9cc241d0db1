/*
 * Keeps the switches, sliders and texts of the settings panel in step with GameState and the
 * stored volumes. Init must run first: it fills the controls and supplies the state that the
 * button handlers reach through State, which throws without it. Handlers change GameState or call
 * the audio object directly, then redraw through SetSwitch, DimSlider and ShowVolume. Clicks, time
 * scale, credits and vibration leave as events in the ECS world; TimeScaleSystem, for one, applies
 * the time scale when it runs. Awake records the closed position that MoveSettingsPanel later
 * slides back to.
 */
using System.Numerics;
using LaneMerge.Engine.Tweening;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Interface;

/// <summary>
/// The settings panel: slides in and out (freezing game time while open), switches music, sounds and
/// vibration, and shows the credits.
/// </summary>
public sealed class SettingsPanelBehaviourMB : Behaviour, IInterfaceInit
{
    /// <summary>
    /// The on/off switches send these to SetMusicVol and SetSoundsVol. They are on a different
    /// scale from the 0 to 100 levels that the sliders send to SetMusicLevel and SetSoundsLevel.
    /// </summary>
    public const float VolumeOn = 0f;
    public const float VolumeOff = -80f;

    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<CreditsEvent>? _creditsPool;
    private EcsPool<ClickEvent>? _clickPool;
    private EcsPool<TimeScaleEvent>? _timeScalePool;
    private EcsPool<VibrationEvent>? _vibrationEvent;

    public float _speed = 0.35f;
    public Vector2 _startPos;
    public Vector2 _activePos;
    public RectTransform? _thisPanel;
    /// <summary>
    /// True from the press that opens the panel until the press that closes it, whether or not the
    /// slide has finished. MoveSettingsPanel derives the direction, the time scale and the blocker
    /// from it.
    /// </summary>
    public bool _wasClicked;
    public Image? _musicButton;
    public Image? _vibroButton;
    public Image? _soundsButton;
    public string _musicOnImage = "round_music_on";
    public string _musicOffImage = "round_music_off";
    public string _vibroOnImage = "round_vibro_on";
    public string _vibroOffImage = "round_vibro_off";
    public string _soundOnImage = "round_sound_on";
    public string _soundOffImage = "round_sound_off";
    public IAudioVolumes? _audioBehaviour;
    public SceneObject? _creditsPanel;
    public Slider? _musicSlider;
    public Slider? _soundsSlider;
    public Text? _musicVolumeText;
    public Text? _soundsVolumeText;

    /// <summary>Shown with the panel, over everything else, so nothing beneath can be pressed.</summary>
    public SceneObject? _blocker;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _creditsPool = _world.GetPool<CreditsEvent>();
        _clickPool = _world.GetPool<ClickEvent>();
        _timeScalePool = _world.GetPool<TimeScaleEvent>();
        _vibrationEvent = _world.GetPool<VibrationEvent>();
        SetSwitch(_vibroButton, GetVibroButtonSprite(state.Vibration), state.Vibration);
        SetSwitch(_soundsButton, GetSoundsButtonSprite(state.Sounds), state.Sounds);
        SetSwitch(_musicButton, GetMusicButtonSprite(state.Music), state.Music);
        // ShowVolume sets the slider without notifying its listeners, so showing the stored volume
        // does not run ChangeMusicVolume and write it back.
        ShowVolume(_musicSlider, _musicVolumeText, VolumePreferences.Get(Application.Prefs, VolumePreferences.MusicKey));
        ShowVolume(_soundsSlider, _soundsVolumeText, VolumePreferences.Get(Application.Prefs, VolumePreferences.SoundsKey));
        DimSlider(_musicSlider, _musicVolumeText, state.Music);
        DimSlider(_soundsSlider, _soundsVolumeText, state.Sounds);
        OfferVibration(Application.GetService<LaneMerge.Engine.Haptics.HapticsService>().CanVibrate);
    }

    /// <summary>The rows below the vibration switch move up into its place when the platform has nothing to vibrate.</summary>
    public static readonly string[] RowsBelowVibration = ["TutorialSettingsLabel", "TutorialSettingsButton", "CreditsButton"];

    /// <summary>Vertical room one switch row takes in the panel.</summary>
    public const float RowStep = 115f;

    private void OfferVibration(bool canVibrate)
    {
        // A button that is already hidden also ends the method, so a second Init cannot push the
        // rows up by another RowStep.
        if (canVibrate || _vibroButton is not { } button || !button.SceneObject.ActiveSelf)
        {
            return;
        }

        button.SceneObject.SetActive(false);
        SceneObject.FindChild(button.SceneObject.Name + "Label")?.SetActive(false);
        foreach (string name in RowsBelowVibration)
        {
            if (SceneObject.FindChild(name)?.GetPart<RectTransform>() is { } row)
            {
                // Y points up, so adding RowStep raises the row: one at y = -300 ends at -185.
                row.AnchoredPosition += new Vector2(0f, RowStep);
            }
        }
    }

    /// <summary>A slider whose switch is off is dimmed and still: its volume is not heard, so it must not look live.</summary>
    private static void DimSlider(Slider? slider, Text? value, bool on)
    {
        if (slider is null)
        {
            return;
        }

        // Only interaction and colours change here. The slider keeps its value, so switching back
        // on shows the same volume as before.
        slider.Interactable = on;
        if (slider.SceneObject.GetPart<Image>() is { } track)
        {
            track.Color = on ? InterfacePalette.PanelFrame : InterfacePalette.PanelFrame with { A = 0.45f };
        }

        if (slider.FillRect?.SceneObject is { } fill)
        {
            if (fill.GetPart<Image>() is { } bar)
            {
                bar.Color = on ? InterfacePalette.Secondary : InterfacePalette.DisabledButton with { A = 0.6f };
            }

            // The knob is a child of the fill, not of the track, so it is looked up there by the
            // name VolumeSliderBuilder gives it.
            if (fill.FindChild(VolumeSliderBuilder.KnobName)?.GetPart<Image>() is { } knob)
            {
                knob.Color = on ? InterfacePalette.TextLight : InterfacePalette.DisabledButton;
            }
        }

        if (value is not null)
        {
            value.Color = on ? InterfacePalette.TextDim : InterfacePalette.DisabledButton;
        }
    }

    /// <summary>The music slider moved: the volume is kept in the preferences and heard at once.</summary>
    public void ChangeMusicVolume(float percent)
    {
        // MathF.Round takes halves to the even neighbour: 42.5 gives 42 and 43.5 gives 44.
        int v = (int)MathF.Round(percent);
        if (_audioBehaviour is { } audio)
        {
            audio.SetMusicLevel(v);
        }
        else
        {
            // Without an audio object the level goes straight to the preferences, under the key
            // Init reads it from.
            VolumePreferences.Set(Application.Prefs, VolumePreferences.MusicKey, v);
        }

        // No slider is passed because it already holds the value that led to this call; only the
        // number beside it needs redrawing.
        ShowVolume(null, _musicVolumeText, v);
    }

    /// <summary>
    /// Follows the same path as ChangeMusicVolume with the sounds key. Neither method reads State,
    /// so they do not depend on Init.
    /// </summary>
    public void ChangeSoundsVolume(float percent)
    {
        int v = (int)MathF.Round(percent);
        if (_audioBehaviour is { } audio)
        {
            audio.SetSoundsLevel(v);
        }
        else
        {
            VolumePreferences.Set(Application.Prefs, VolumePreferences.SoundsKey, v);
        }

        ShowVolume(null, _soundsVolumeText, v);
    }

    public string GetMusicButtonSprite(bool value) => value ? _musicOnImage : _musicOffImage;

    public string GetSoundsButtonSprite(bool value) => value ? _soundOnImage : _soundOffImage;

    public string GetVibroButtonSprite(bool value) => value ? _vibroOnImage : _vibroOffImage;

    public void MoveSettingsPanel()
    {
        PlayClickSound();
        var world = State.World;
        // Read before the flag is flipped below, as is the time scale. A closed panel gets
        // _activePos.Y and scale 0, an open one _startPos.Y and scale 1; flipping first would
        // reverse both.
        float target = _wasClicked ? _startPos.Y : _activePos.Y;
        if (_thisPanel is not null)
        {
            // Real time: the panel must still move while it holds game time at zero.
            Scene.GetService<Tweener>().AnchorPosY(_thisPanel, target, _speed).SetIgnoreTimeScale().SetLink(_thisPanel.SceneObject);
        }

        InterfaceEvents.Raise<TimeScaleEvent>(world).TimeScale = _wasClicked ? 1f : 0f;
        _wasClicked = !_wasClicked;
        // Uses the flipped flag, so the blocker appears as soon as opening starts and goes as soon
        // as closing starts, without waiting for the slide.
        _blocker?.SetActive(_wasClicked);
    }

    public void ChangeMusic()
    {
        PlayClickSound();
        var state = State;
        // Flipped first, because the audio volume, the sprite and the slider dimming below must
        // reflect the new value.
        state.Music = !state.Music;
        _audioBehaviour?.SetMusicVol(state.Music ? VolumeOn : VolumeOff);
        SetSwitch(_musicButton, GetMusicButtonSprite(state.Music), state.Music);
        DimSlider(_musicSlider, _musicVolumeText, state.Music);
    }

    public void ChangeSound()
    {
        PlayClickSound();
        var state = State;
        state.Sounds = !state.Sounds;
        _audioBehaviour?.SetSoundsVol(state.Sounds ? VolumeOn : VolumeOff);
        SetSwitch(_soundsButton, GetSoundsButtonSprite(state.Sounds), state.Sounds);
        DimSlider(_soundsSlider, _soundsVolumeText, state.Sounds);
    }

    public void ChangeVibration()
    {
        PlayClickSound();
        var state = State;
        if (state.Vibration)
        {
            state.Vibration = false;
        }
        else
        {
            state.Vibration = true;
            // Switching on also requests one light pulse; switching off requests none.
            LightVibration();
        }

        SetSwitch(_vibroButton, GetVibroButtonSprite(state.Vibration), state.Vibration);
    }

    public void LightVibration()
    {
        var state = State;
        var pool = state.World.GetPool<VibrationEvent>();
        // The request is attached to an existing entity instead of a new one, so that entity must
        // still be alive.
        if (!state.World.IsAlive(state.VibrationEntity))
        {
            return;
        }

        // A request still waiting on the entity is left as it is, with its own vibration type, so
        // repeated calls do not add a second one.
        if (!pool.Has(state.VibrationEntity))
        {
            pool.Add(state.VibrationEntity).Vibration = VibrationEvent.VibrationType.LightImpack;
        }
    }

    public void OpenCredits()
    {
        // This only raises the request; OpenFromSystem is what activates the credits panel.
        // CloseCredits hides it directly, with no event.
        InterfaceEvents.Raise<CreditsEvent>(State.World);
        PlayClickSound();
    }

    public void OpenFromSystem() => _creditsPanel?.SetActive(true);

    public void CloseCredits()
    {
        _creditsPanel?.SetActive(false);
        PlayClickSound();
    }

    public void PlayClickSound() => InterfaceEvents.Raise<ClickEvent>(State.World);

    protected override void Awake()
    {
        // The position found here becomes the closed one, so it has to be read before the first
        // slide moves the panel.
        if (_thisPanel is not null)
        {
            _startPos = _thisPanel.AnchoredPosition;
        }
    }

    /// <summary>Shows a switch's state by its sprite, and by its colour for hosts that draw no sprites.</summary>
    private static void SetSwitch(Image? image, string sprite, bool on)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = sprite;
        image.Color = on ? InterfacePalette.Primary : InterfacePalette.DisabledButton;
    }

    /// <summary>
    /// Either target may be null and is then skipped, which lets the volume handlers update the
    /// text alone.
    /// </summary>
    private static void ShowVolume(Slider? slider, Text? text, int percent)
    {
        slider?.SetValueWithoutNotify(percent);
        if (text is not null)
        {
            TextNumbers.SetNumber(text, percent);
        }
    }

    /// <summary>
    /// Turns a missing Init into a clear error instead of a null reference deeper in a handler.
    /// </summary>
    private GameState State => _state ?? throw new InvalidOperationException("The settings panel is used before the interface set-up ran");
}
