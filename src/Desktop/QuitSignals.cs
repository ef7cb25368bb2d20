using System.Runtime.InteropServices;

namespace Tamerok.Desktop;

/// <summary>
/// Turns the system's requests to stop (Ctrl+C, a terminal closing, a plain <c>kill</c>) into an ordinary quit, so that
/// the run shuts down and saves. A second request while the first is under way is left to the system: a stuck run
/// still dies.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public QuitSignals() =>
        registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];

    /// <summary>True once the system asked the program to stop; set on the signal's thread, read by the frame loop.</summary>
    public bool Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !requested;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
