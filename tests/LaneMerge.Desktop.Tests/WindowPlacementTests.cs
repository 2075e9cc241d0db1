using LaneMerge.Desktop.Hosting;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Desktop.Tests;

/// <summary>The window's place kept in the real preferences file, and made usable again when the desktop changed.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Second = new(1920, 0, 2560, 1440);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanemerge-window-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private KeyValueStore Prefs() => new(_dir, new Log());

    [Fact]
    public void Save_ThenLoadFromTheFileInANewRun_GivesTheSamePlacement()
    {
        var left = new WindowPlacement(2100, 140, 720, 1280, 1, true, true);
        left.Save(Prefs());

        Assert.Equal(left, WindowPlacement.Load(Prefs()));
        Assert.Contains("\"WindowFullscreen\": 1", File.ReadAllText(Path.Combine(_dir, KeyValueStore.FileName)));
    }

    [Fact]
    public void Load_NothingStored_IsTheDefaultPortraitWindowWithoutAPosition() =>
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(Prefs()));

    [Theory]
    [InlineData(-5, 40, 270, 480)]
    [InlineData(100000, 1000, 16384, 1000)]
    [InlineData(800, 0, 800, 480)]
    public void Load_SizesOutOfRange_AreBroughtBackToAUsableWindow(int w, int h, int expectedW, int expectedH)
    {
        var prefs = Prefs();
        prefs.SetInt(WindowPlacement.WidthKey, w);
        prefs.SetInt(WindowPlacement.HeightKey, h);
        prefs.SetInt(WindowPlacement.MonitorKey, -3);
        prefs.SetInt(WindowPlacement.FullscreenKey, 7);

        var p = WindowPlacement.Load(Prefs());

        Assert.Equal((expectedW, expectedH, 0, false, false), (p.Width, p.Height, p.Monitor, p.Fullscreen, p.HasPosition));
    }

    [Theory]
    [InlineData(2100, 140, 1, 2100, 140)] // on the second monitor: kept
    [InlineData(-400, 100, 0, -400, 100)] // mostly off the left edge, its title bar still reachable: kept
    [InlineData(5000, 100, 1, 2930, 80)] // right of every monitor: centred on its own monitor
    [InlineData(4600, 140, 2, 690, 0)] // its monitor is gone: centred on the first, and no taller than it
    public void FitTo_Monitors_KeepsAReachablePlaceOrCentresTheWindow(int x, int y, int monitor, int expectedX, int expectedY)
    {
        var fitted = new WindowPlacement(x, y, 540, 1280, monitor, false, true).FitTo([Laptop, Second]);

        Assert.Equal((expectedX, expectedY), (fitted.X, fitted.Y));
        Assert.True(fitted.Height <= (fitted.Monitor == 1 ? Second.Height : Laptop.Height));
    }
}
