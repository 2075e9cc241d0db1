/*
 * Checks that a canvas with a 1080 × 1920 reference fits whole and centred on any tested screen
 * shape, and that its elements follow a resize.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class CanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 0f, 0f, 540f, 960f)]
    [InlineData(1280, 1024, 0.53333336f, 352f, 0f, 576f, 1024f)]
    [InlineData(1080, 2400, 1f, 0f, 240f, 1080f, 1920f)]
    public void Canvas_OnScreen_FitsWholeReferenceCentred(int w, int h, float scale, float x, float y, float rw, float rh)
    {
        using var ui = new UiScene(w, h);

        // The smaller of the two ratios wins. At 1280 × 1024 that is 1024 / 1920 = 0.5333, so the
        // canvas is 576 wide and (1280 - 576) / 2 = 352 px remain on each side.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        var rect = ui.Canvas.ScreenRect;
        Assert.Equal(x, rect.X, 2);
        Assert.Equal(y, rect.Y, 2);
        Assert.Equal(rw, rect.Width, 2);
        Assert.Equal(rh, rect.Height, 2);
        var own = ui.Canvas.RectTransform.GetScreenRect();
        Assert.Equal(rect.Center.X, own.Center.X, 2);
        Assert.Equal(rect.Width, own.Width, 2);
    }

    [Fact]
    public void Canvas_ScreenResized_ElementsFollowAtNextFrame()
    {
        using var ui = new UiScene();
        var corner = ui.AddImage("Corner", Vector2.Zero, new Vector2(100, 100));
        // Anchors and pivot at (1, 1) pin the image's corner to the canvas corner, so the halved
        // 50 px image starts at (490, 910).
        corner.RectTransform.AnchorMin = corner.RectTransform.AnchorMax = corner.RectTransform.Pivot = Vector2.One;

        ui.Host.Application.Screen.SetSize(540, 960);
        ui.Host.Step();

        // Interface world space is screen pixels, so the transform itself already reflects the new screen.
        Assert.Equal(new Vector3(540, 960, 0), corner.Transform.Position);
        Assert.Equal(new UiRect(490, 910, 50, 50), corner.RectTransform.GetScreenRect());
    }
}
