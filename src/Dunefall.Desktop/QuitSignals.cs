using System.Runtime.InteropServices;

namespace Dunefall.Desktop;

/// <summary>
/// Turns the first SIGTERM, SIGINT or SIGHUP (the system shutting down, Ctrl+C, the terminal closed) into a request
/// to quit the way the window's close button does, so the store's last save still runs. A second signal ends the
/// process at once, as it would have without this.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    /// <summary>True once a signal asked the game to quit.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    public static QuitSignals Install()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on Windows
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        // the first is handled by the game; a second one is the default end
        if (Interlocked.Increment(ref received) == 1) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
