/*
 * Runs the demo as a child process and judges its screenshot option from outside. One test
 * captures the live window and compares it with the saved picture pixel by pixel; the other points
 * the screenshot at a full disk and checks exit code, message and leftover files. Both belong to
 * the window collection, so they do not run beside its other tests.
 */
using System.Diagnostics;
using CouchMonsters.Engine.Tests;

namespace CouchMonsters.Platform.Tests;

/// <summary>The window's screenshot against the window itself and a full disk: real child processes on the display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScreenshotTests
{
    private const string DemoTitle = "Couch Monsters engine demo";

    [DisplayFact(NeedsTool = "xwd")]
    public void TheScreenshotIsExactlyWhatTheWindowShows()
    {
        using var run = new DemoRun();
        string shot = run.File("shot.png");
        // The linger time keeps the window open after the screenshot, so that it can still be
        // captured.
        using var demo = run.Start(null, "--frames", "20", "--screenshot", shot, "--linger", "4", "--data-dir", run.File("data"));
        var watch = Stopwatch.StartNew();
        while (!File.Exists(shot) && !demo.HasExited && watch.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
        // The file is looked for again because the demo may have written it and exited between two
        // polls. Output is read only after the exit, since ReadToEnd waits for the streams to
        // close.
        if (!File.Exists(shot) && demo.HasExited)
            Assert.Fail($"the demo exited with {demo.ExitCode} before its screenshot: {demo.StandardOutput.ReadToEnd()}{demo.StandardError.ReadToEnd()}");
        Assert.True(File.Exists(shot), "no screenshot was written within a minute");
        // The last frame is shown right after it is saved, and stays while the demo lingers.
        Thread.Sleep(500);

        var window = XwdImage.CaptureWindow(DemoTitle, run.File("window.xwd"));
        var image = PngImage.Load(shot);
        demo.WaitForExit(30_000);

        // Sizes are compared first because the loop below uses the image's coordinates to index
        // the window capture.
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));
        int differing = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // Alpha is left out, as the window capture yields only three channels.
                var (r, g, b, _) = image[x, y];
                if ((r, g, b) != window[x, y]) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels of the screenshot differ from the window");
    }

    [DisplayFact(NeedsSmallDisk = true)]
    public void AScreenshotOnAFullDiskIsReportedWithTheReasonAndLeavesNoFile()
    {
        using var disk = new SmallDisk(256);
        using var run = new DemoRun();
        disk.Fill();

        // The data directory lies outside the full disk, leaving the screenshot as the write that
        // is aimed at it.
        int exit = run.Run("--frames", "3", "--screenshot", disk.File("shot.png"), "--data-dir", run.File("data"));

        Assert.Equal(1, exit);
        Assert.Contains("Could not write the screenshot to " + disk.File("shot.png") + ": no space left on the disk", run.Output);
        Assert.DoesNotContain("Screenshot saved", run.Output);
        // Only the file that filled the disk may remain, so even an empty or partial screenshot
        // fails the test.
        Assert.Equal(["filler"], Directory.GetFiles(disk.Path).Select(Path.GetFileName));
    }
}
