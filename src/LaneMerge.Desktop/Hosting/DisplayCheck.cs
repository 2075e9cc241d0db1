/*
 * Judges from environment variables alone whether a display is there, without connecting to one;
 * the parameterless overload passes the real environment and platform to the one holding the rule.
 */
namespace LaneMerge.Desktop.Hosting;

/// <summary>Whether a window can be opened; opening one with no display crashes natively, uncatchably.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): run under a desktop session or xvfb-run, or use --headless --frames N.";

    public static bool HasDisplay(Func<string, string?> getEnvironment, bool isLinux)
    {
        if (!isLinux)
        {
            // Off Linux the variables are not read, so having neither set still gives true.
            return true;
        }

        // Empty counts as unset, and one is enough: DISPLAY empty with WAYLAND_DISPLAY "wayland-0"
        // gives true.
        return !string.IsNullOrEmpty(getEnvironment("DISPLAY")) || !string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
}
