using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using LaneMerge.Engine.Input;
using Raylib_cs;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Records the left mouse button and cursor events one by one, in order and where they happened, by putting
/// itself in front of raylib's own callbacks in the window library (raylib keeps going as before). raylib
/// alone only tells the state once per frame, so a press and release between two frames, as a touchpad tap
/// or a quick click gives, never shows there. Only the Linux build of raylib keeps the symbols this needs;
/// elsewhere <see cref="TryInstall"/> returns null and the mouse is read once per frame.
/// </summary>
public sealed unsafe class MouseEventHook
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static readonly string[] Symbols =
    [
        "PollInputEvents", "GetTime", "glfwGetCurrentContext", "glfwGetCursorPos", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback",
    ];

    private readonly List<(PointerEventKind Kind, Vector2 Window)> _events = new();

    // The window library calls these through raw pointers: the delegates must live as long as the window.
    private readonly MouseButtonCallback _onButton;
    private readonly CursorPosCallback _onCursor;
    private readonly delegate* unmanaged<nint, int, int, int, void> _raylibButton;
    private readonly delegate* unmanaged<nint, double, double, void> _raylibCursor;
    private Vector2 _cursor;

    private MouseEventHook(nint window, Dictionary<string, nint> at)
    {
        double x, y;
        ((delegate* unmanaged<nint, double*, double*, void>)at["glfwGetCursorPos"])(window, &x, &y);
        _cursor = new Vector2((float)x, (float)y);
        _onButton = OnButton;
        _onCursor = OnCursor;
        var setButton = (delegate* unmanaged<nint, nint, nint>)at["glfwSetMouseButtonCallback"];
        var setCursor = (delegate* unmanaged<nint, nint, nint>)at["glfwSetCursorPosCallback"];
        _raylibButton = (delegate* unmanaged<nint, int, int, int, void>)setButton(window, Marshal.GetFunctionPointerForDelegate(_onButton));
        _raylibCursor = (delegate* unmanaged<nint, double, double, void>)setCursor(window, Marshal.GetFunctionPointerForDelegate(_onCursor));
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CursorPosCallback(nint window, double x, double y);

    /// <summary>Hooks the open window's mouse; null (and why) when this raylib build does not allow it.</summary>
    public static MouseEventHook? TryInstall(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "not a Linux build of raylib";
            return null;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint poll = NativeLibrary.GetExport(library, "PollInputEvents");
            string? path = LoadedFile(poll);
            if (path is null)
            {
                reason = "raylib's file was not found among the loaded libraries";
                return null;
            }

            var offsets = ElfSymbols.Find(path, Symbols);
            if (offsets.Count != Symbols.Length)
            {
                reason = "raylib's file lacks " + string.Join(", ", Symbols.Where(s => !offsets.ContainsKey(s)));
                return null;
            }

            // Two exports must agree on where the file was loaded, or the file is not the loaded one.
            nint loadedAt = poll - (nint)offsets["PollInputEvents"];
            if (loadedAt + (nint)offsets["GetTime"] != NativeLibrary.GetExport(library, "GetTime"))
            {
                reason = "raylib's file does not match the loaded library";
                return null;
            }

            var at = offsets.ToDictionary(p => p.Key, p => loadedAt + (nint)p.Value);
            nint window = ((delegate* unmanaged<nint>)at["glfwGetCurrentContext"])();
            if (window == 0)
            {
                reason = "no window is open";
                return null;
            }

            reason = string.Empty;
            return new MouseEventHook(window, at);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>Moves the events recorded since the last call into the list, oldest first (window units, top-left origin).</summary>
    public void TakeEvents(List<(PointerEventKind Kind, Vector2 Window)> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    private static string? LoadedFile(nint address)
    {
        using var self = Process.GetCurrentProcess();
        foreach (ProcessModule m in self.Modules)
        {
            if (address >= m.BaseAddress && address < m.BaseAddress + m.ModuleMemorySize && m.FileName.Length > 0)
            {
                return m.FileName;
            }
        }

        return null;
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            _events.Add((action == Press ? PointerEventKind.Down : PointerEventKind.Up, _cursor));
        }

        if (_raylibButton != null)
        {
            _raylibButton(window, button, action, mods);
        }
    }

    private void OnCursor(nint window, double x, double y)
    {
        _cursor = new Vector2((float)x, (float)y);
        _events.Add((PointerEventKind.Move, _cursor));
        if (_raylibCursor != null)
        {
            _raylibCursor(window, x, y);
        }
    }
}
