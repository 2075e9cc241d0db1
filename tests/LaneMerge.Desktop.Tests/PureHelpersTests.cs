/*
 * Tests small helpers that need no window, game or real environment: layout and pointer
 * arithmetic, touch phases, font and display lookup, frame statistics and text wrapping. Where a
 * helper would ask the system, the test passes in a function that answers instead, so results do
 * not depend on the machine.
 */
using System.Numerics;
using LaneMerge.Desktop.Ui;
using LaneMerge.Engine.Input;

namespace LaneMerge.Desktop.Tests;

public sealed class PureHelpersTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 0.5)]
    [InlineData(900, 700, 253.125, 0, 0.364583)]
    [InlineData(1080, 3840, 0, 960, 1)]
    public void Letterbox_Fit_CentresAndKeepsAspect(float w, float h, float ox, float oy, float scale)
    {
        // The smaller ratio wins and the spare room is halved. For 900x700, 700 / 1920 = 0.3646 is
        // below 900 / 1080, the canvas becomes 393.75 wide, and (900 - 393.75) / 2 = 253.125.
        var lb = Letterbox.Fit(1080, 1920, w, h);

        Assert.Equal(ox, lb.OffsetX, 2);
        Assert.Equal(oy, lb.OffsetY, 2);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(new Vector2(540, 960), lb.ToCanvas(new Vector2(w / 2, h / 2)));
    }

    [Fact]
    public void PointerMapping_FlipsToBottomLeftAndScalesToRenderPixels()
    {
        // A high-DPI window: 540x960 logical units drawn as 1080x1920 pixels.
        var m = new PointerMapping(540, 960, 1080, 1920);

        Assert.Equal(new Vector2(0, 1920), m.ToEngine(Vector2.Zero));
        // Scaling by 2 gives (200, 600), and y is then measured from the bottom: 1920 - 600 =
        // 1320.
        Assert.Equal(new Vector2(200, 1920 - 600), m.ToEngine(new Vector2(100, 300)));
        Assert.Equal(new Vector2(100, 300), m.ToWindow(m.ToEngine(new Vector2(100, 300))));
    }

    [Fact]
    public void TouchTracker_PointsOverFrames_GetPhasesAndEnd()
    {
        // The tracker remembers points between updates, so the order of these calls matters: the
        // same finger id is new, then moved by (4, 5) - (1, 1) = (3, 4), then unchanged.
        var t = new TouchTracker();

        Assert.Equal(TouchPhase.Began, Assert.Single(t.Update([(3, new Vector2(1, 1))])).Phase);
        var moved = Assert.Single(t.Update([(3, new Vector2(4, 5))]));
        Assert.Equal((TouchPhase.Moved, new Vector2(3, 4)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(t.Update([(3, new Vector2(4, 5))])).Phase);
        // A finger missing from the list is reported as ended once; the update after that returns
        // nothing.
        var ended = Assert.Single(t.Update([]));
        Assert.Equal((3, TouchPhase.Ended), (ended.FingerId, ended.Phase));
        Assert.False(t.Active);
        Assert.Empty(t.Update([]));
    }

    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    [InlineData("/home/p/.fonts/DejaVuSans-Bold.ttf")]
    [InlineData(null)]
    public void FontLocator_Find_ReturnsFirstExistingCandidate(string? present)
    {
        // Only the given path exists, so the search must try it among its candidates; with null no
        // file exists and the result is null.
        string? found = FontLocator.Find(k => k == "HOME" ? "/home/p" : null, p => p == present);
        Assert.Equal(present, found);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData("", "wayland-0", true)]
    [InlineData("", "", false)]
    public void DisplayCheck_LinuxNeedsDisplayOrWayland(string? display, string? wayland, bool expected)
    {
        // An empty variable counts as unset, and either of the two is enough.
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null, isLinux: true));
    }

    [Fact]
    public void FrameStats_Percentile_NearestRank()
    {
        double[] samples = [5, 1, 4, 2, 3, 10, 9, 8, 7, 6];
        // The samples are unsorted on purpose. Of ten values, rank 5 is the value 5, and 95
        // percent gives 9.5, rounded up to rank 10.
        Assert.Equal(5, FrameStats.Percentile(samples, 50));
        Assert.Equal(10, FrameStats.Percentile(samples, 95));
        Assert.True(double.IsNaN(FrameStats.Percentile([], 50)));
    }

    [Fact]
    public void TextWrap_BreaksAtWordsWithinWidth()
    {
        // Width is one unit per character here: "aa bb" fills the 5 exactly, adding " cc" would
        // make 8, and the newline always breaks.
        var lines = TextWrap.Wrap("aa bb cc dd\nee", 5, s => s.Length);
        Assert.Equal(["aa bb", "cc dd", "ee"], lines);
    }
}
