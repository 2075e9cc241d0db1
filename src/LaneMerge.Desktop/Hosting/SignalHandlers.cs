using System.Runtime.InteropServices;

namespace LaneMerge.Desktop.Hosting;

/// <summary>The process's signal handlers, kept registered until the game has finished quitting.</summary>
public sealed class SignalHandlers : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public void Add(PosixSignalRegistration registration) => _registrations.Add(registration);

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }
}
