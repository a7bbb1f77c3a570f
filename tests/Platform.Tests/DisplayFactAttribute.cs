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
}
