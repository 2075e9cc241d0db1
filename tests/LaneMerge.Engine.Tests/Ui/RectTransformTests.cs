/*
 * Checks how anchors, pivot, size and offset turn into a screen rectangle, alone, nested and under
 * a scaled canvas. Tests place images in a UiScene, whose default canvas covers 1080 × 1920 at
 * scale 1, and compare GetScreenRect with worked positions. They also read the plain transform,
 * because the rectangle and the transform must agree whichever of them was changed.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class RectTransformTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, -20f, 0f, 10f, 0f, 1060f, 960f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 100f, 300f, 80f, 390f, 100f, 300f, 80f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 30f, -40f, 60f, 60f, 30f, 1820f, 60f, 60f)]
    public void ScreenRect_AnchorsPivotAndOffsets_PlaceElement(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        var rt = ui.AddImage("E", Vector2.Zero, Vector2.Zero).RectTransform;
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        // SizeDelta is added to the span between the anchors. Anchors (0, 0) to (1, 0.5) span 1080
        // × 960, so a delta of -20 gives a width of 1060 and, with a centred pivot, 10 px free on
        // either side.
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        var r = rt.GetScreenRect();

        Assert.Equal(new UiRect(x, y, w, h), r);
        // The transform sits at the pivot, not at the rectangle's corner or centre.
        var pivot = new Vector2(x + (pX * w), y + (pY * h));
        Assert.Equal(pivot, new Vector2(rt.Transform.Position.X, rt.Transform.Position.Y));
    }

    [Theory]
    [InlineData(1080, 1920, 450f, 450f, 50f)]
    [InlineData(540, 960, 225f, 225f, 25f)]
    [InlineData(1280, 1024, 352f + 240f, 240f, 26.666668f)]
    public void ScreenRect_NestedInScaledCanvas_FollowsParentCorner(int w, int h, float x, float y, float size)
    {
        using var ui = new UiScene(w, h);
        var panel = ui.AddImage("Panel", Vector2.Zero, new Vector2(400, 300)).RectTransform;
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(100, 200);
        var badge = ui.AddImage("Badge", Vector2.Zero, new Vector2(50, 50), panel.Transform).RectTransform;
        // The panel's far corner is at (100 + 400, 200 + 300) = (500, 500), and the badge reaches
        // back 50 from it to (450, 450). Other screens scale these numbers, then add the canvas
        // margin, 352 in the wide case.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;

        var r = badge.GetScreenRect();

        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(size, r.Width, 2);
        Assert.Equal(size, r.Height, 2);
    }

    [Fact]
    public void AnchoredPosition_TransformMovedDirectly_IsAdopted()
    {
        using var ui = new UiScene();
        var rt = ui.AddImage("Hand", Vector2.Zero, new Vector2(100, 100)).RectTransform;

        rt.Transform.Position = new Vector3(100, 300, 0);

        // The image is anchored to the canvas centre (540, 960), so the offset is worked back from
        // the new world position as (-440, -660).
        Assert.Equal(new Vector2(100 - 540, 300 - 960), rt.AnchoredPosition);
        Assert.Equal(new Vector2(100, 300), rt.GetScreenRect().Center);
    }

    [Fact]
    public void SizeDelta_ParentGrows_ChildAnchoredToItsCornerMoves()
    {
        using var ui = new UiScene();
        var panel = ui.AddImage("Panel", Vector2.Zero, new Vector2(200, 200)).RectTransform;
        var child = ui.AddImage("Child", Vector2.Zero, new Vector2(10, 10), panel.Transform).RectTransform;
        child.AnchorMin = child.AnchorMax = Vector2.One;

        // The panel grows evenly about its centre, so its right edge goes from 640 to 740 while
        // its top stays at 1060.
        panel.SizeDelta = new Vector2(400, 200);

        // Read the transform, not the rect: code such as the hand pointer reads world positions directly.
        Assert.Equal(new Vector3(540 + 200, 960 + 100, 0), child.Transform.Position);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
    }
}
