using System.Runtime.InteropServices;

namespace Match3.Desktop.App;

/// <summary>
/// Turns the signals that ask a program to end (Ctrl+C, SIGTERM from a logout, a shutdown or a
/// service manager, SIGHUP from a closed terminal) into a request the frame loop reads, so the
/// game leaves as after a closed window: the saved data written, exit status 0.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public QuitSignals()
    {
        PosixSignal[] signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];
        _registrations = [.. signals.Select(signal => PosixSignalRegistration.Create(signal, OnSignal))];
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // no default ending: the loop ends and the program saves
        _requested = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
            registration.Dispose();
    }
}
