using LaneMerge.Engine.Persistence;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// The window as the player left it: position, size, monitor and full screen, kept in the preferences so
/// the next launch opens it the same way. Values are checked on the way in: a hand-edited or stale entry
/// (a monitor since unplugged, a size below the minimum) gives a window the player can still see and use.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen, bool HasPosition)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string MonitorKey = "WindowMonitor";
    public const string FullscreenKey = "WindowFullscreen";

    public const int MinWidth = WindowSetup.DefaultWidth / 2;
    public const int MinHeight = WindowSetup.DefaultHeight / 2;
    public const int MaxSide = 16384;

    /// <summary>How much of the window's top edge must lie on a monitor for the player to grab it.</summary>
    public const int GrabMargin = 48;

    public static WindowPlacement Default { get; } = new(0, 0, WindowSetup.DefaultWidth, WindowSetup.DefaultHeight, 0, false, false);

    public static WindowPlacement Load(KeyValueStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey))
        {
            return Default with { Fullscreen = prefs.GetInt(FullscreenKey) == 1 };
        }

        return new WindowPlacement(
            prefs.GetInt(XKey),
            prefs.GetInt(YKey),
            Math.Clamp(prefs.GetInt(WidthKey), MinWidth, MaxSide),
            Math.Clamp(prefs.GetInt(HeightKey), MinHeight, MaxSide),
            Math.Max(0, prefs.GetInt(MonitorKey)),
            prefs.GetInt(FullscreenKey) == 1,
            prefs.HasKey(XKey) && prefs.HasKey(YKey));
    }

    /// <summary>Writes the keys that changed (each write rewrites the preferences file).</summary>
    public void Save(KeyValueStore prefs)
    {
        Put(prefs, XKey, X);
        Put(prefs, YKey, Y);
        Put(prefs, WidthKey, Width);
        Put(prefs, HeightKey, Height);
        Put(prefs, MonitorKey, Monitor);
        Put(prefs, FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The saved position when the window's top edge would still be on a monitor; otherwise the window is
    /// centred on its saved monitor (the first one when that is gone), and never larger than it.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        int monitor = Monitor < monitors.Count ? Monitor : 0;
        var area = monitors[monitor];
        int w = Math.Min(Width, Math.Max(MinWidth, area.Width));
        int h = Math.Min(Height, Math.Max(MinHeight, area.Height));
        if (HasPosition)
        {
            foreach (var m in monitors)
            {
                if (m.Contains(X + GrabMargin, Y + (GrabMargin / 2)) || m.Contains(X + w - GrabMargin, Y + (GrabMargin / 2)))
                {
                    return this with { Width = w, Height = h, Monitor = monitor };
                }
            }
        }

        return this with
        {
            X = area.X + ((area.Width - w) / 2),
            Y = area.Y + ((area.Height - h) / 2),
            Width = w,
            Height = h,
            Monitor = monitor,
            HasPosition = true,
        };
    }

    private static void Put(KeyValueStore prefs, string key, int value)
    {
        if (!prefs.HasKey(key) || prefs.GetInt(key) != value)
        {
            prefs.SetInt(key, value);
        }
    }
}
