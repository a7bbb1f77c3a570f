namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    private volatile bool _quitRequested;

    /// <summary>True once <see cref="RequestQuit"/> was called.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>
    /// Asks the runtime to quit; safe from any thread (a signal handler). The next <see cref="Step()"/> runs
    /// <see cref="Quit"/> on the runtime's thread instead of a frame, so the quit hooks and the preferences'
    /// quit-time write run as when the window is closed.
    /// </summary>
    public void RequestQuit() => _quitRequested = true;
}
