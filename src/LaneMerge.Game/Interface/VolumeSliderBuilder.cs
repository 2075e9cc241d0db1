using System.Numerics;

namespace LaneMerge.Game.Interface;

/// <summary>
/// A volume slider row of the settings panel: a track, its fill with a knob riding the end, and the value. The
/// whole row takes a press or a drag, not only the thin track: a clear pad spans it, a child of the slider, so
/// the slider hears it and still reads the value along its track.
/// </summary>
public static class VolumeSliderBuilder
{
    public const string RowPadName = "RowPad";
    public const string KnobName = "Knob";

    public static (Slider Slider, Text Value) Build(Scene scene, SceneObject panel, string name, float y, Action<float> onChange)
    {
        var track = UiKit.Image(scene, panel, name, UiKit.Center, new Vector2(-75f, y), new Vector2(560f, 44f), InterfacePalette.PanelFrame);
        var slider = track.SceneObject.AddPart<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;

        var fill = UiKit.Element(scene, track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillRect = fill.GetPart<RectTransform>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.AddPart<Image>();
        fillImage.Color = InterfacePalette.Secondary;
        fillImage.Sprite = "round";
        fillImage.RaycastTarget = false;
        slider.FillRect = fillRect;

        // The knob hangs on the fill's right edge, so it follows the value with no code of its own.
        var knob = UiKit.Image(scene, fill, KnobName, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), InterfacePalette.TextLight);
        knob.RaycastTarget = false;

        // From the panel's left margin to its right one, and as tall as the gap between the rows above and below.
        var pad = UiKit.Image(scene, track.SceneObject, RowPadName, UiKit.Center, new Vector2(95f, 0f), new Vector2(760f, 86f), new UiColor(1f, 1f, 1f, 0f), sprite: null);
        pad.RaycastTarget = true;

        var value = UiKit.Label(scene, panel, name + "Value", "100", UiKit.Center, new Vector2(330f, y), new Vector2(110f, 60f), 44f, InterfacePalette.TextDim);
        slider.SetValueWithoutNotify(100f);
        slider.OnValueChanged.AddListener(onChange);
        return (slider, value);
    }
}
