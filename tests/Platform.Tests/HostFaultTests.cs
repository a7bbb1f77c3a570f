/*
 * Runs the engine demo as real child processes and checks how it ends: on a signal, when another
 * copy already holds the data folder, and without a display. Tests that need a live demo start it
 * with DemoRun.Start and wait for its "running" line before they act; the others use Run, which
 * waits for the exit. The evidence is the exit code, the output and the files in the data folder,
 * which must be read before DemoRun is disposed, since that deletes its folder.
 */
using System.Diagnostics;
using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters.Platform.Tests;

/// <summary>The host under signals, a second copy and no display: real child processes, headless.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostFaultTests
{
    private const string DemoTitle = "Couch Monsters engine demo";

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalQuitsTheWayClosingTheWindowDoesAndKeepsTheLastChanges(string signal)
    {
        using var run = new DemoRun();
        using var demo = run.Start(null, "--headless", "--quit-probe", "--data-dir", run.File("data"));
        Assert.Equal("running", demo.StandardOutput.ReadLine());
        // Gives the demo time to run some frames between its first line and the signal.
        Thread.Sleep(200);

        Signal(demo, signal);
        Assert.True(demo.WaitForExit(20_000), "the demo did not end after the signal");
        string output = demo.StandardOutput.ReadToEnd() + demo.StandardError.ReadToEnd();

        Assert.True(demo.ExitCode == 0, $"exit {demo.ExitCode}: {output}");
        string quit = Assert.Single(output.Split('\n'), l => l.StartsWith("quit at frame ", StringComparison.Ordinal));
        // Takes the number after the prefix: "quit at frame 57" gives 57, which the stored FRAMES
        // value must equal exactly.
        int frames = int.Parse(quit["quit at frame ".Length..].Trim(), CultureInfo.InvariantCulture);
        // The quit-time write holds the very last frame, not one from up to half a second before.
        Assert.Equal(frames, PreferencesStore.Open(new DataFolder(run.File("data"))).GetInt("FRAMES"));
        Assert.Contains($"SIG{signal} received", File.ReadAllText(run.File(Path.Combine("data", DataFolder.LogFileName))));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndStopsWithoutTouchingIt()
    {
        using var run = new DemoRun();
        using var first = run.Start(null, "--headless", "--quit-probe", "--data-dir", run.File("data"));
        Assert.Equal("running", first.StandardOutput.ReadLine());
        // The second run has a working folder of its own; only the data folder passed to it is
        // shared with the first.
        using var second = new DemoRun();

        int exit = second.Run("--headless", "--quit-probe", "--frames", "5", "--data-dir", run.File("data"));

        // The first copy is ended before the results are asserted: disposing a Process does not
        // stop it, so an assertion failing earlier would leave it running.
        Signal(first, "TERM");
        Assert.True(first.WaitForExit(20_000));
        // Exit code 3 stands for a data folder in use, apart from the 1 given when there is no
        // display.
        Assert.Equal(3, exit);
        Assert.Contains("is already running with the data folder " + run.File("data"), second.Output);
        Assert.DoesNotContain("quit at frame", second.Output);
        string log = File.ReadAllText(run.File(Path.Combine("data", DataFolder.LogFileName)));
        // The first copy logs this after the second has given up, so its log must have survived
        // the attempt.
        Assert.Contains("SIGTERM received", log);
    }

    // The second copy's window starts opening before its data folder is tried: it stops all the same, with the same message.
    [DisplayFact]
    public void ASecondWindowedCopyOnTheSameDataFolderSaysSoAndStops()
    {
        using var run = new DemoRun();
        using var first = run.Start(null, "--headless", "--quit-probe", "--data-dir", run.File("data"));
        Assert.Equal("running", first.StandardOutput.ReadLine());
        using var second = new DemoRun();

        // Without --headless this copy goes the windowed way, while the first stays headless, so
        // the data folder is all they compete for.
        int exit = second.Run("--frames", "5", "--data-dir", run.File("data"));

        Signal(first, "TERM");
        Assert.True(first.WaitForExit(20_000));
        Assert.Equal(3, exit);
        Assert.Contains("is already running with the data folder " + run.File("data"), second.Output);
    }

    /// <summary>
    /// Null removes DISPLAY from the child's environment; the other value sets it to a display on
    /// which no server is expected to answer.
    /// </summary>
    public static TheoryData<string?> NoDisplays => [null, ":4711"];

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void WithoutADisplayTheWindowRunSaysSoInOneLineAndFails(string? display)
    {
        using var run = new DemoRun();

        // WAYLAND_DISPLAY is removed in both cases, so that a Wayland session on the developer's
        // machine cannot provide the window.
        int exit = run.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "3", "--data-dir", run.File("data"));

        Assert.Equal(1, exit);
        // Output holds both standard output and standard error, so the message must be the one
        // line across the two.
        string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.Contains("no display", File.ReadAllText(run.File(Path.Combine("data", DataFolder.LogFileName))));
    }

    /// <summary>
    /// Sends the signal by its name without "SIG", as in "kill -s TERM 1234". A zero exit code only
    /// says that it was sent, so callers wait for the process themselves.
    /// </summary>
    internal static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
