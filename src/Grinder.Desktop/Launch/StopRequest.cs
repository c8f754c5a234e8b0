using System.Runtime.InteropServices;

namespace Grinder.Desktop.Launch;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM, SIGHUP (the terminal closed) and SIGQUIT ask the run to stop: the frame finishes,
/// the stores close, the report is printed. A second signal while stopping ends the process at once, as it
/// would without this. The window's loop never sleeps longer than a frame or a short pause, so it sees the
/// request also while minimised.
/// </summary>
public sealed class StopRequest : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public StopRequest()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        };
    }

    public bool Requested => _requested;

    /// <summary>Asks for a stop as a signal would.</summary>
    public void Request() => _requested = true;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }
}
