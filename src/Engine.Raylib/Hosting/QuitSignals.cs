using System.Runtime.InteropServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game the way closing the window does: the runtime is asked to
/// quit and does so on its next frame, running the quit hooks and the preferences' quit-time write. A second
/// signal while that has not happened yet ends the process at once. Dispose to restore the default handling.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Lock _gate = new();
    private Runtime? _runtime;
    private PosixSignal? _received;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>The runtime to quit; a signal that came before it existed makes it quit on its first frame.</summary>
    public void Attach(Runtime runtime)
    {
        lock (_gate)
        {
            _runtime = runtime;
            if (_received is not null) runtime.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    // Runs on a thread of the runtime's signal handling, not the game's.
    private void OnSignal(PosixSignalContext context)
    {
        lock (_gate)
        {
            if (_received is not null) return; // the default handling ends the process
            _received = context.Signal;
            context.Cancel = true;
            // Said before the quit is asked for: once the game has quit, the log is closed.
            Log.Info($"{context.Signal} received: quitting as when the window is closed.");
            _runtime?.RequestQuit();
        }
    }
}
