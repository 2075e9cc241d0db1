/*
 * Covers how a Slider limits its value, reports changes, sizes its fill and follows a finger. The
 * value can come from the setter, from SetValueWithoutNotify or from a drag.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class SliderTests
{
    /// <summary>
    /// NaN falls back to the minimum, whole numbers round 3.6 to 4, and reversed bounds (10 to 0)
    /// still bring 12 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 15f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(2f, 4f, false, 3.25f, 3.25f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    public void Value_Set_ClampedToRange(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        var slider = ui.Scene.CreateObject("Health", ui.Canvas.Transform).AddPart(new Slider());
        // Range and rounding are set first, so the assignment to Value is what gets limited.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Value_Changed_NotifiesOncePerChangeAndMovesFill()
    {
        using var ui = new UiScene();
        var slider = ui.Scene.CreateObject("Health", ui.Canvas.Transform).AddPart(new Slider { MaxValue = 200f });
        var fill = ui.AddImage("Fill", Vector2.Zero, Vector2.Zero, slider.Transform).RectTransform;
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 50f;
        slider.Value = 50f;
        // Silent for listeners, yet the fill must still follow: 100 / 200 gives the 0.5 anchor
        // below.
        slider.SetValueWithoutNotify(100f);

        Assert.Equal([50f], seen);
        Assert.Equal(0.5f, fill.AnchorMax.X);
    }

    [Fact]
    public void Drag_AlongBar_SetsValueFromFingerPosition()
    {
        using var ui = new UiScene();
        var obj = ui.Scene.CreateObject("Volume", ui.Canvas.Transform);
        // The slider's object has no image of its own, so the finger lands on this child and the
        // input has to reach the parent.
        ui.AddImage("Bar", Vector2.Zero, new Vector2(400, 40), obj.Transform);
        var slider = obj.AddPart(new Slider { MinValue = 0f, MaxValue = 100f });
        slider.RectTransform.SizeDelta = new Vector2(400, 40);

        // The bar spans x 340..740 on the reference screen.
        ui.Host.Drag(new Vector2(440, 960), new Vector2(640, 960), moveFrames: 4);

        // The end of the drag decides: (640 - 340) / 400 = 0.75 of the range. The press point
        // alone would give 25.
        Assert.Equal(75f, slider.Value, 3);
    }
}
