namespace CouchMonsters.Platform.Tests;

/// <summary>
/// A test that needs an X display: skipped, saying so, when DISPLAY is not set, except in CI
/// (CI=true), where it runs and fails without one.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set): the windowed smoke test needs one, e.g. under xvfb-run.";
    }

    /// <summary>Also needs a small disk to fill (a tmpfs mount, which needs root): skipped, saying so, without one.</summary>
    public bool NeedsSmallDisk
    {
        get => false;
        init
        {
            if (value && Skip is null && CouchMonsters.Engine.Tests.SmallDisk.Unavailable is { } reason) Skip = "No small disk: " + reason;
        }
    }

    /// <summary>Also needs the program named here (a tool of the X display, such as xwd): skipped, saying so, without it.</summary>
    public string? NeedsTool
    {
        get => null;
        init
        {
            if (value is not null && Skip is null && !ToolExists(value)) Skip = $"{value} is not installed (Debian: x11-apps); it captures the window to compare with.";
        }
    }

    private static bool ToolExists(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }
}
