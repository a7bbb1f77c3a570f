using System.Diagnostics;
using System.Globalization;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Tests;

namespace CouchMonsters.Platform.Tests;

/// <summary>The host under signals, a second copy, no display, a full disk and the window's multisampling: real child processes.</summary>
public sealed class HostFaultTests
{
    private const string DemoTitle = "Couch Monsters engine demo";

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_quits_the_way_closing_the_window_does_and_keeps_the_last_changes(string signal)
    {
        using var run = new DemoRun();
        using var demo = run.Start(null, "--headless", "--quit-probe", "--data-dir", run.File("data"));
        Assert.Equal("running", demo.StandardOutput.ReadLine());
        Thread.Sleep(200);

        Signal(demo, signal);
        Assert.True(demo.WaitForExit(20_000), "the demo did not end after the signal");
        string output = demo.StandardOutput.ReadToEnd() + demo.StandardError.ReadToEnd();

        Assert.True(demo.ExitCode == 0, $"exit {demo.ExitCode}: {output}");
        string quit = Assert.Single(output.Split('\n'), l => l.StartsWith("quit at frame ", StringComparison.Ordinal));
        int frames = int.Parse(quit["quit at frame ".Length..].Trim(), CultureInfo.InvariantCulture);
        // The quit-time write holds the very last frame, not one from up to half a second before.
        Assert.Equal(frames, PreferencesStore.Open(new DataFolder(run.File("data"))).GetInt("FRAMES"));
        Assert.Contains($"SIG{signal} received", File.ReadAllText(run.File(Path.Combine("data", DataFolder.LogFileName))));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_stops_without_touching_it()
    {
        using var run = new DemoRun();
        using var first = run.Start(null, "--headless", "--quit-probe", "--data-dir", run.File("data"));
        Assert.Equal("running", first.StandardOutput.ReadLine());
        using var second = new DemoRun();

        int exit = second.Run("--headless", "--quit-probe", "--frames", "5", "--data-dir", run.File("data"));

        Signal(first, "TERM");
        Assert.True(first.WaitForExit(20_000));
        Assert.Equal(3, exit);
        Assert.Contains("is already running with the data folder " + run.File("data"), second.Output);
        Assert.DoesNotContain("quit at frame", second.Output);
        string log = File.ReadAllText(run.File(Path.Combine("data", DataFolder.LogFileName)));
        Assert.Contains("SIGTERM received", log);
    }

    public static TheoryData<string?> NoDisplays => [null, ":4711"];

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_fails(string? display)
    {
        using var run = new DemoRun();

        int exit = run.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "3", "--data-dir", run.File("data"));

        Assert.Equal(1, exit);
        string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.Contains("no display", File.ReadAllText(run.File(Path.Combine("data", DataFolder.LogFileName))));
    }

    [DisplayFact(NeedsTool = "xwd")]
    public void The_screenshot_is_exactly_what_the_window_shows()
    {
        using var run = new DemoRun();
        string shot = run.File("shot.png");
        using var demo = run.Start(null, "--frames", "20", "--screenshot", shot, "--linger", "4", "--data-dir", run.File("data"));
        var watch = Stopwatch.StartNew();
        while (!File.Exists(shot) && watch.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
        Assert.True(File.Exists(shot), "no screenshot was written");
        // The last frame is shown right after it is saved, and stays while the demo lingers.
        Thread.Sleep(500);

        var window = XwdImage.CaptureWindow(DemoTitle, run.File("window.xwd"));
        var image = PngImage.Load(shot);
        demo.WaitForExit(30_000);

        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));
        int differing = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if ((r, g, b) != window[x, y]) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels of the screenshot differ from the window");
    }

    [DisplayFact(NeedsSmallDisk = true)]
    public void A_screenshot_on_a_full_disk_is_reported_with_the_reason_and_leaves_no_file()
    {
        using var disk = new SmallDisk(256);
        using var run = new DemoRun();
        disk.Fill();

        int exit = run.Run("--frames", "3", "--screenshot", disk.File("shot.png"), "--data-dir", run.File("data"));

        Assert.Equal(1, exit);
        Assert.Contains("Could not write the screenshot to " + disk.File("shot.png") + ": no space left on the disk", run.Output);
        Assert.DoesNotContain("Screenshot saved", run.Output);
        Assert.Equal(["filler"], Directory.GetFiles(disk.Path).Select(Path.GetFileName));
    }

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
