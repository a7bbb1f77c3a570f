namespace CouchMonsters.Engine;

/// <summary>The game clock of the current runtime, read the way game scripts expect.</summary>
public static class Time
{
    /// <summary>Game-time seconds of this frame (the fixed step while fixed steps run); 0 while the time scale is 0.</summary>
    public static float DeltaTime => Runtime.Current.DeltaTime;

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => Runtime.Current.UnscaledDeltaTime;

    /// <summary>Speed of game time: 1 normal, 0 frozen.</summary>
    public static float TimeScale
    {
        get => Runtime.Current.TimeScale;
        set => Runtime.Current.TimeScale = value;
    }

    public static float FixedDeltaTime => Runtime.Current.FixedDeltaTime;

    /// <summary>Game seconds since the runtime started.</summary>
    public static float GameTime => (float)Runtime.Current.GameTime;

    /// <summary>Real seconds since the runtime started.</summary>
    public static float RealTime => (float)Runtime.Current.RealTime;

    public static long FrameCount => Runtime.Current.FrameCount;
}
