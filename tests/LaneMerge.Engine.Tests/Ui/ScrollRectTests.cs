/*
 * Exercises vertical scrolling by simulated finger drags and by setting the normalized position
 * directly. Build makes the shared layout, in which 1200 px of content behind a 400 px viewport
 * leaves 800 px of travel. Position 1 is the top and 0 the bottom, while the content's anchored Y
 * grows from 0 to 800.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class ScrollRectTests
{
    /// <summary>A 400 × 400 viewport at the screen centre over a 400 × 1200 content with a button in it.</summary>
    private static (ScrollRect Scroll, RectTransform Content, Button Item) Build(UiScene ui, bool inertia = false)
    {
        var viewport = ui.AddImage("Viewport", Vector2.Zero, new Vector2(400, 400));
        viewport.SceneObject.AddPart(new RectMask());
        var scroll = viewport.SceneObject.AddPart(new ScrollRect { Horizontal = false, Inertia = inertia });
        var content = ui.Scene.CreateObject("Content", viewport.Transform).AddPart(new RectTransform());
        // Anchor and pivot at the top centre make anchored Y equal the distance scrolled down from
        // the top.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(400, 1200);
        scroll.Content = content;
        // 400 above the content's centre is 200 below its top, which puts the button in the middle
        // of the viewport.
        var item = ui.AddButton("Item", new Vector2(0, 400), new Vector2(300, 150), content.Transform);
        return (scroll, content, item);
    }

    [Fact]
    public void Drag_UpThroughButton_ScrollsAndDoesNotClick()
    {
        using var ui = new UiScene();
        var (scroll, content, item) = Build(ui);
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        var start = item.GetScreenCenter();
        ui.Host.Drag(start, start + new Vector2(0, 200), moveFrames: 5);

        Assert.Equal(0, clicks);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        // 200 of the 800 px are used up, so 1 - 200 / 800 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void NormalizedPosition_SetOutsideRange_ClampedAndContentStaysCoveringViewport()
    {
        using var ui = new UiScene();
        var (scroll, content, _) = Build(ui);

        scroll.VerticalNormalizedPosition = -1f;

        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(800f, content.AnchoredPosition.Y, 1);
        var view = scroll.Viewport.GetScreenRect();
        // At the end of the travel the two bottom edges meet, so no gap opens under the content.
        Assert.Equal(view.YMin, content.GetScreenRect().YMin, 1);
    }

    [Fact]
    public void Release_AfterFling_GlidesThenStopsAtEdge()
    {
        using var ui = new UiScene();
        var (scroll, content, _) = Build(ui, inertia: true);
        var start = new Vector2(540, 900);

        ui.Host.Drag(start, start + new Vector2(0, 150), moveFrames: 3);
        float atRelease = content.AnchoredPosition.Y;
        // Enough frames for the glide to run out. The velocity must then be exactly zero, not just
        // small.
        ui.Host.Step(600);

        Assert.True(content.AnchoredPosition.Y > atRelease);
        Assert.True(content.AnchoredPosition.Y <= 800f + 0.01f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
