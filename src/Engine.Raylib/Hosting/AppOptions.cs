using System.CommandLine;

namespace CouchMonsters.Engine.Raylib;

/// <summary>The command line's running mode, handed to the scene builder.</summary>
public sealed class AppOptions
{
    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where the last frame is saved as PNG (window mode only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder for the preferences file and the log; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The resolved data folder (created on start).</summary>
    public string ResolvedDataDirectory { get; init; } = "";

    public bool Headless { get; init; }

    public int? Seed { get; init; }

    /// <summary>Write every pointer and key event with its frame to this file, for an exact replay.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording back instead of reading the mouse and keys.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Write a hash of where every object stands at the end of each frame to this file, to find where two runs part.</summary>
    public string? StateLogPath { get; init; }

    /// <summary>With <see cref="StateLogPath"/>: on this frame, write every object's place too.</summary>
    public long? StateDetailFrame { get; init; }

    /// <summary>Print frame figures (median frame time, draw calls, memory, allocations) when the run ends.</summary>
    public bool Stats { get; init; }

    /// <summary>The parse result, to read options a builder registered with <see cref="AppHost.Run(string[], string, Action{Runtime, AppOptions}, IReadOnlyList{Option})"/>.</summary>
    public ParseResult? ParseResult { get; init; }

    public T? GetValue<T>(Option<T> option) => ParseResult is null ? default : ParseResult.GetValue(option);
}
