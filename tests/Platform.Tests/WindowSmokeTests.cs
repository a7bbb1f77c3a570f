using System.Globalization;

using CouchMonsters.Engine;

namespace CouchMonsters.Platform.Tests;

[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    [DisplayFact]
    public void DemoDrawsSkyAndKnownObjectsWhereTheScenePutsThem()
    {
        using var run = new DemoRun();

        int exit = run.Run("--frames", "30", "--screenshot", run.File("shot.png"), "--data-dir", run.File("data"), "--probe", run.File("probe.txt"));

        Assert.True(exit == 0, $"demo exited with {exit}:\n{run.Output}");
        var image = PngImage.Load(run.File("shot.png"));
        var probe = File.ReadAllLines(run.File("probe.txt"));
        var screen = probe[0].Split(' ');
        Assert.Equal(int.Parse(screen[1], CultureInfo.InvariantCulture), image.Width);
        Assert.Equal(int.Parse(screen[2], CultureInfo.InvariantCulture), image.Height);

        // Not blank: a coarse grid of samples holds many colours.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 16)
            for (int x = 0; x < image.Width; x += 16)
            {
                var p = image[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the frame looks blank");

        // The top middle of the portrait looks at the sky: the camera's background colour.
        var sky = Hex(screen[3]);
        var top = image[image.Width / 2, 3];
        Assert.True(Distance(top, sky) < 12, $"sky pixel {top} is not the background {sky}");

        Assert.Equal(5, probe.Length);
        for (int i = 1; i < probe.Length; i++)
        {
            var f = probe[i].Split(' ');
            int x = (int)float.Parse(f[1], CultureInfo.InvariantCulture);
            int y = image.Height - 1 - (int)float.Parse(f[2], CultureInfo.InvariantCulture);
            var expected = Hex(f[3]);
            var seen = image[x, y];
            // Lighting changes brightness, not hue: the object's centre keeps its colour's hue.
            float diff = HueDistance(Hue(seen), Hue(expected));
            Assert.True(diff < 20f, $"{f[0]} at ({x}, {y}) shows {seen}, hue {Hue(seen):F0}, expected near {expected} (hue {Hue(expected):F0})");
        }
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRunWithAMessage()
    {
        using var run = new DemoRun();
        File.WriteAllText(run.File("blocker"), "a file where a folder should be");

        int exit = run.Run("--frames", "3", "--screenshot", run.File(Path.Combine("blocker", "shot.png")), "--data-dir", run.File("data"));

        Assert.NotEqual(0, exit);
        Assert.Contains("screenshot", run.Output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void HeadlessRunStepsTheFramesWithoutAWindowAndLogsToTheDataFolder()
    {
        using var run = new DemoRun();

        int exit = run.Run("--headless", "--frames", "20", "--seed", "7", "--data-dir", run.File("data"));

        Assert.True(exit == 0, $"demo exited with {exit}:\n{run.Output}");
        Assert.True(File.Exists(run.File(Path.Combine("data", DataFolder.LogFileName))));
    }

    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--no-such-option")]
    public void BadCommandLinesFailWithAMessage(params string[] args)
    {
        using var run = new DemoRun();

        int exit = run.Run([.. args, "--headless"]);

        Assert.NotEqual(0, exit);
        Assert.False(string.IsNullOrWhiteSpace(run.Output));
    }

    // The first frame's step runs before the window is open, and the window's loop must not step that frame again
    // (nor skip a later one): a windowed run of N frames steps exactly N times, as a headless one does.
    [DisplayFact]
    public void AWindowedRunOfNFramesStepsExactlyNFrames()
    {
        using var run = new DemoRun();

        int exit = run.Run("--frames", "4", "--quit-probe", "--data-dir", run.File("data"));

        Assert.True(exit == 0, $"demo exited with {exit}:\n{run.Output}");
        Assert.Contains("quit at frame 4", run.Output);
    }

    // The window starts opening before the command line is read (the words alone looked like a windowed run):
    // a command line found bad afterwards must still end the run with its message, closing that window.
    [DisplayFact]
    public void ABadCommandLineOfAWindowedRunFailsWithAMessageOnceTheWindowOpenedAhead()
    {
        using var run = new DemoRun();

        int exit = run.Run("--frames", "many", "--data-dir", run.File("data"));

        Assert.NotEqual(0, exit);
        Assert.Contains("many", run.Output);
    }

    private static (byte R, byte G, byte B, byte A) Hex(string hex) => (
        byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber),
        byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber),
        byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber),
        255);

    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b)
        => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static float Hue((byte R, byte G, byte B, byte A) c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        if (d < 1e-5f) return 0f;
        float h = max == r ? (g - b) / d % 6f : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        h *= 60f;
        return h < 0 ? h + 360f : h;
    }

    private static float HueDistance(float a, float b)
    {
        float d = Math.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }
}
