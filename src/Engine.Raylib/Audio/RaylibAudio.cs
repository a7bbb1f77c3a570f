using Raylib_cs;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The desktop's sound: the window code calls <see cref="Start"/> once after the window opens (the device itself may open earlier, <see cref="OpenDevice"/>),
/// <see cref="Update"/> once per frame after the runtime's step, and <see cref="Shutdown"/> before it closes.
/// Without a sound device the game runs silent after one log line; nothing else changes.
/// </summary>
public static class RaylibAudio
{
    private static RaylibAudioOutput? _output;
    private static bool _started;
    private static readonly Lock Gate = new();

    /// <summary>True when a sound device is open and voices are heard.</summary>
    public static bool IsAudible => _output is not null;

    /// <summary>Opens the sound device (once per process) and gives <paramref name="runtime"/> its output; other formats than WAV are decoded by raylib from now on.</summary>
    public static void Start(Runtime runtime)
    {
        OpenDevice();
        if (_output is not null) runtime.Audio.Output = _output;
    }

    /// <summary>
    /// Opens the sound device once per process, without touching a runtime: the host may call it on a worker while
    /// the window opens, then <see cref="Start"/> on the main thread.
    /// </summary>
    public static void OpenDevice()
    {
        AudioClips.Decoder ??= RaylibAudioOutput.Decode;
        lock (Gate)
        {
            if (_started) return;
            _started = true;
            Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) _output = new RaylibAudioOutput();
            else Log.Warn("Audio: no sound device could be opened; the game runs silent.");
        }
    }

    /// <summary>Keeps looping voices going; allocation-free, once per frame.</summary>
    public static void Update(Runtime runtime) => _output?.Update();

    /// <summary>Silences every voice, frees the uploaded sounds and closes the device.</summary>
    public static void Shutdown(Runtime runtime)
    {
        if (_output is null) return;
        runtime.Audio.Output = NullAudioOutput.Instance;
        _output.Dispose();
        _output = null;
        Raylib_cs.Raylib.CloseAudioDevice();
        _started = false;
    }
}
