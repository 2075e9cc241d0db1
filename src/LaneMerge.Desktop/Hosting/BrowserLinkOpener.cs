using System.ComponentModel;
using System.Diagnostics;
using LaneMerge.Engine.Logging;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Desktop.Hosting;

/// <summary>
/// Opens web addresses in the player's browser through the desktop's opener, without a shell: the address
/// is one argument, and anything but an http or https address is refused before a process is started.
/// </summary>
public sealed class BrowserLinkOpener : ILinkOpener
{
    // errno values as the process start reports them (ENOENT, E2BIG, EACCES).
    private const int NoSuchFile = 2;
    private const int ArgumentListTooLong = 7;
    private const int PermissionDenied = 13;

    private readonly Log _log;

    public BrowserLinkOpener(Log log) => _log = log;

    public static ProcessStartInfo StartInfo(string url)
    {
        var info = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe")
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        info.UseShellExecute = false;
        info.ArgumentList.Add(url);
        return info;
    }

    public bool Open(string url)
    {
        if (!WebLink.IsWebAddress(url))
        {
            _log.Warning("Link refused: not an http or https address");
            return false;
        }

        try
        {
            using var process = Process.Start(StartInfo(url));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Link not opened: {Cause(e, url)}");
            return false;
        }
    }

    /// <summary>Why the opener did not start, in words that point at the real cause.</summary>
    public static string Cause(Exception e, string url) => e switch
    {
        Win32Exception { NativeErrorCode: NoSuchFile } => $"no browser opener ({StartInfo(url).FileName} is not installed)",
        Win32Exception { NativeErrorCode: ArgumentListTooLong } => $"the address is too long for the system to pass to the browser ({url.Length} characters)",
        Win32Exception { NativeErrorCode: PermissionDenied } => $"{StartInfo(url).FileName} may not be run ({e.Message})",
        _ => $"{StartInfo(url).FileName} could not be started ({e.Message})",
    };
}
