using LaneMerge.Engine.Persistence;
using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// Follows the window each frame: where it is and how big while windowed, whether it is full screen, and
/// whether it was moved or resized this frame (the frame clock then takes a normal step instead of the
/// long stall, so the battle does not jump). Leaving full screen comes back to the last windowed place.
/// </summary>
public sealed class WindowTracker
{
    private WindowPlacement _placement;
    private bool _wasFullscreen;

    public WindowTracker(WindowPlacement start)
    {
        _placement = start;
        _wasFullscreen = Raylib.IsWindowFullscreen();
        if (!_wasFullscreen)
        {
            _placement = Read(_placement);
        }
    }

    public WindowPlacement Placement => _placement with { Fullscreen = _wasFullscreen };

    /// <summary>True when the window moved, resized or changed mode since the last frame.</summary>
    public bool Changed { get; private set; }

    public void Update()
    {
        bool full = Raylib.IsWindowFullscreen();
        Changed = Raylib.IsWindowResized() || full != _wasFullscreen;
        if (full != _wasFullscreen)
        {
            _wasFullscreen = full;
            if (!full)
            {
                Raylib.SetWindowSize(_placement.Width, _placement.Height);
                Raylib.SetWindowPosition(_placement.X, _placement.Y);
            }

            return;
        }

        if (!full)
        {
            var now = Read(_placement);
            Changed |= now.X != _placement.X || now.Y != _placement.Y;
            _placement = now;
        }
    }

    public void Save(KeyValueStore prefs) => Placement.Save(prefs);

    private static WindowPlacement Read(WindowPlacement p)
    {
        var pos = Raylib.GetWindowPosition();
        return p with
        {
            X = (int)pos.X,
            Y = (int)pos.Y,
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            Monitor = Raylib.GetCurrentMonitor(),
            HasPosition = true,
        };
    }
}
