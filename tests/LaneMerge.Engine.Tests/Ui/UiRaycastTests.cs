/*
 * Checks which element a screen point hits, calling Raycast straight after the scene is arranged,
 * without stepping a frame. Canvas sort order is compared first, then hierarchy order within a
 * canvas, where later siblings and children lie on top. Elements can drop out through their own
 * state, a parent's state or a mask, and the ray then goes on to what is below.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tests.Ui;

public sealed class UiRaycastTests
{
    /// <summary>
    /// The middle of the 1080 × 1920 reference screen, where elements placed at zero are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Raycast_OverlappingElements_LaterSiblingAndChildOnTop()
    {
        using var ui = new UiScene();
        var back = ui.AddImage("Back", Vector2.Zero, new Vector2(400, 400));
        var front = ui.AddImage("Front", Vector2.Zero, new Vector2(200, 200));
        var inner = ui.AddImage("Inner", new Vector2(50, 0), new Vector2(50, 50), back.Transform);

        Assert.Same(front, ui.Events.Raycast(Centre));
        // x 690 is inside Back (340..740) but past Front (440..640) and Inner (565..615).
        Assert.Same(back, ui.Events.Raycast(Centre + new Vector2(150, 0)));

        // A child of the back panel is still under every later sibling of that panel.
        Assert.Same(front, ui.Events.Raycast(Centre + new Vector2(50, 0)));
        front.SceneObject.SetActive(false);
        // With Front gone, the child wins over its own parent at the same point.
        Assert.Same(inner, ui.Events.Raycast(Centre + new Vector2(50, 0)));
    }

    [Fact]
    public void Raycast_HigherSortOrderCanvas_WinsOverLaterCanvas()
    {
        using var ui = new UiScene();
        // The default canvas is older and its image is added first, so only the sort order can put
        // it on top.
        ui.Canvas.SortOrder = 5;
        var low = ui.CreateCanvas("Low", sortOrder: 1);
        var onTop = ui.AddImage("OnTop", Vector2.Zero, new Vector2(100, 100));
        ui.AddImage("Below", Vector2.Zero, new Vector2(100, 100), low.Transform);

        Assert.Same(onTop, ui.Events.Raycast(Centre));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("not a target")]
    [InlineData("group passes rays")]
    [InlineData("inactive parent")]
    public void Raycast_TopElementExcluded_HitsElementBelow(string how)
    {
        using var ui = new UiScene();
        var below = ui.AddImage("Below", Vector2.Zero, new Vector2(300, 300));
        // A parent without an image: it cannot be hit itself, but its group or active state
        // reaches Top.
        var holder = ui.Scene.CreateObject("Holder", ui.Canvas.Transform);
        holder.AddPart(new RectTransform());
        var top = ui.AddImage("Top", Vector2.Zero, new Vector2(300, 300), holder.Transform);

        // The first three cases change Top itself; the last two change only its parent.
        switch (how)
        {
            case "inactive": top.SceneObject.SetActive(false); break;
            case "disabled": top.Enabled = false; break;
            case "not a target": top.RaycastTarget = false; break;
            case "group passes rays": holder.AddPart(new CanvasGroup { BlocksRaycasts = false }); break;
            case "inactive parent": holder.SetActive(false); break;
        }

        Assert.Same(below, ui.Events.Raycast(Centre));
    }

    /// <summary>
    /// Transparency and hit testing are separate: an alpha of 0 hides the image, yet it still takes
    /// the touch. Letting touches through needs BlocksRaycasts off or another of the exclusions
    /// above.
    /// </summary>
    [Fact]
    public void Raycast_GroupFadedOut_StillBlocks()
    {
        using var ui = new UiScene();
        ui.AddImage("Below", Vector2.Zero, new Vector2(300, 300));
        var top = ui.AddImage("Top", Vector2.Zero, new Vector2(300, 300));
        top.SceneObject.AddPart(new CanvasGroup { Alpha = 0f });

        Assert.Same(top, ui.Events.Raycast(Centre));
        Assert.Equal(0f, top.DisplayColor.A);
    }

    [Fact]
    public void Raycast_OutsideEveryElementOrMask_ReturnsNull()
    {
        using var ui = new UiScene();
        var viewport = ui.AddImage("Viewport", Vector2.Zero, new Vector2(200, 200));
        // Otherwise the viewport could be the element hit at +90, and the check would pass without
        // the item.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddPart(new RectMask());
        ui.AddImage("Item", new Vector2(0, 100), new Vector2(100, 100), viewport.Transform);

        Assert.Null(ui.Events.Raycast(new Vector2(10, 10)));
        Assert.False(ui.Events.IsPointerOverUiElement(new Vector2(10, 10)));

        // The item sticks out of the viewport: its visible part is hit, the clipped part is not.
        Assert.NotNull(ui.Events.Raycast(Centre + new Vector2(0, 90)));
        // The item spans y 1010..1110 and the mask ends at 1060, so 1050 is visible while 1090 is
        // on the item but cut off.
        Assert.Null(ui.Events.Raycast(Centre + new Vector2(0, 130)));
    }
}
