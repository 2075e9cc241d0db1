using LaneMerge.Engine;
using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// The desktop's "app in the background": the window minimised, or unfocused after it once had the focus
/// (a virtual display without a window manager never gives focus, and that is not a pause).
/// </summary>
public sealed class FocusWatcher
{
    private readonly Application _app;
    private bool _hadFocus;

    public FocusWatcher(Application app) => _app = app;

    public void Update()
    {
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        _app.SetPaused(Raylib.IsWindowMinimized() || (_hadFocus && !focused));
    }
}
