using System.Runtime.InteropServices;
using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Opens the game window the same way for the game and for the error screen.</summary>
public static unsafe class WindowSetup
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Lane Merge";

    /// <summary>Where Xlib takes its compose table from when set.</summary>
    public const string ComposeFileVariable = "XCOMPOSEFILE";

    public static void Open(bool fullscreen) => Open(fullscreen, WindowPlacement.Default);

    /// <summary>Opens the window where the player left it (see <see cref="WindowPlacement"/>), full screen when asked or when left so.</summary>
    public static void Open(bool fullscreen, WindowPlacement placement)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(placement.Width, placement.Height, Title);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();

        // Escape belongs to the game (pause, settings), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (placement.HasPosition || placement.Monitor > 0)
        {
            var fitted = placement.FitTo(Monitors());
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
        }

        if (fullscreen || placement.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// Opening the window makes Xlib parse the locale's whole compose table (half a megabyte, read a
    /// character at a time: about a tenth of the time to the first frame) for typing composed characters.
    /// The game takes no typed text, so Xlib is given an empty table instead, unless the player named one.
    /// Changes the process environment: call before the game starts threads of its own.
    /// </summary>
    /// <returns>Whether the empty table was set.</returns>
    public static bool SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ComposeFileVariable) is not null
            || !NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "setenv", out nint setenv))
        {
            return false;
        }

        // .NET reads its own copy of the environment once it has one, and starts child processes (the
        // browser for links) from it: taken now, neither sees the change; only the native libraries do.
        _ = Environment.GetEnvironmentVariables();
        fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8)
        {
            return ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, value, 0) == 0;
        }
    }

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    /// <summary>The game's icon, drawn at start: a blue car facing a red bunker on a lane.</summary>
    private static void SetIcon()
    {
        const int S = 64;
        var img = Raylib.GenImageColor(S, S, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref img, 4, 4, S - 8, S - 8, new Color(36, 52, 92, 255));
        Raylib.ImageDrawRectangle(ref img, 22, 4, 20, S - 8, new Color(58, 122, 242, 255));
        Raylib.ImageDrawRectangle(ref img, 22, 4, 20, 20, new Color(235, 56, 51, 255));
        Raylib.ImageDrawCircle(ref img, 32, 15, 7, new Color(150, 30, 30, 255));
        Raylib.ImageDrawRectangle(ref img, 24, 38, 16, 20, new Color(160, 205, 255, 255));
        Raylib.ImageDrawRectangle(ref img, 26, 44, 12, 8, new Color(30, 60, 150, 255));
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Full screen at the monitor's size, or back to the default window.</summary>
    public static void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(DefaultWidth, DefaultHeight);
            return;
        }

        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }
}
