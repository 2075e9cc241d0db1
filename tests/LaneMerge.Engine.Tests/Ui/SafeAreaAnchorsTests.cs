/*
 * Checks that SafeAreaAnchors turns a safe area in pixels into anchors given as shares of the
 * screen, and that applying them makes a panel fill that area.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class SafeAreaAnchorsTests
{
    /// <summary>
    /// Edges are divided by the screen size, so row two's top is (96 + 1704) / 1920 = 0.9375. Row
    /// four overshoots and is held to 0..1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 96f, 1080f, 1704f, 0f, 0.05f, 1f, 0.9375f)]
    [InlineData(54f, 0f, 972f, 1920f, 0.05f, 0f, 0.95f, 1f)]
    [InlineData(-100f, -50f, 1300f, 2200f, 0f, 0f, 1f, 1f)]
    public void Compute_SafeArea_GivesShareOfScreen(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var screen = new Screen();
        screen.SetSize(1080, 1920);
        screen.SetSafeArea(x, y, w, h);

        var (min, max) = SafeAreaAnchors.Compute(screen);

        Assert.Equal(minX, min.X, 5);
        Assert.Equal(minY, min.Y, 5);
        Assert.Equal(maxX, max.X, 5);
        Assert.Equal(maxY, max.Y, 5);
    }

    [Fact]
    public void Apply_NotchedScreen_PanelCoversSafeArea()
    {
        using var ui = new UiScene();
        ui.Host.Application.Screen.SetSafeArea(0, 0, 1080, 1800);
        // Offset and size start non-zero, so the rect below matches only if Apply clears them too.
        var panel = ui.AddImage("Safe", new Vector2(30, 30), new Vector2(5, 5)).RectTransform;

        SafeAreaAnchors.Apply(panel, ui.Host.Application.Screen);

        Assert.Equal(new UiRect(0, 0, 1080, 1800), panel.GetScreenRect());
    }
}
