using System.Diagnostics;
using System.Globalization;

namespace CouchMonsters.Engine.Tests.Storage;

/// <summary>Kills a real writer process in the middle of its stream of writes and reads what it left.</summary>
public sealed class PreferencesCrashTests : IDisposable
{
    private const string WriterName = "CouchMonsters.PrefsWriter";

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(60)]
    [InlineData(400)]
    public void AWriterKilledMidStreamLeavesAFileThatLoadsWithEveryFlushedValue(int flushesBeforeKill)
    {
        int lastFlushed = RunWriterAndKill(flushesBeforeKill);

        var store = PreferencesStore.Open(new DataFolder(_folder.Path));

        Assert.Empty(_log.Mentioning(_folder.Path));
        Assert.True(store.GetInt("COUNTER") >= lastFlushed, $"the file holds {store.GetInt("COUNTER")}, {lastFlushed} was flushed");
        for (int k = 0; k < 20; k++) Assert.True(store.HasKey("PAD" + k));
    }

    [Fact]
    public void ASecondRunAfterAKillGoesOnFromTheFlushedValue()
    {
        int first = RunWriterAndKill(30);
        int second = RunWriterAndKill(30);

        Assert.True(second > first);
        Assert.True(PreferencesStore.Open(new DataFolder(_folder.Path)).GetInt("COUNTER") >= second);
    }

    /// <summary>Starts the writer, waits for <paramref name="flushes"/> lines "flushed N", kills it; returns the last N read.</summary>
    private int RunWriterAndKill(int flushes)
    {
        string executable = WriterName + (OperatingSystem.IsWindows() ? ".exe" : "");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, executable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(_folder.Path);
        info.ArgumentList.Add("20");
        using var writer = Process.Start(info)!;
        int last = 0;
        int seen = 0;
        try
        {
            while (seen < flushes)
            {
                string? line = writer.StandardOutput.ReadLine();
                if (line is null) Assert.Fail($"the writer stopped after {seen} flushes: {writer.StandardError.ReadToEnd()}");
                Assert.StartsWith("flushed ", line);
                last = int.Parse(line.AsSpan("flushed ".Length), CultureInfo.InvariantCulture);
                seen++;
            }
        }
        finally
        {
            writer.Kill(); // SIGKILL: no handler, no flush, no finally block runs in the writer
            writer.WaitForExit();
        }
        Assert.NotEqual(0, writer.ExitCode);
        return last;
    }
}
