/*
 * Starts the writer program as a child process on a temporary data folder, kills it or runs a
 * second copy beside it, then opens the same folder with PreferencesStore to see what was left.
 * RunWriterAndKill is the shared path: start, wait for a number of reports, kill, return the last
 * reported counter. The folder lives as long as the test, so a second run starts from what the
 * first one left.
 */
namespace CouchMonsters.Engine.Tests.Storage;

/// <summary>Kills a real writer process in the middle of its stream of writes and reads what it left.</summary>
public sealed class PreferencesCrashTests : IDisposable
{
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
        // The file may be ahead of the last report, because the kill can land after a write is in
        // place but before its line is printed. A lower counter would mean that a reported write
        // was lost.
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

    [Fact]
    public void ASecondCopyOnTheSameFolderFindsTheLockSaysSoAndLeavesTheSaveAlone()
    {
        using var first = WriterProcess.Start(_folder.Path, "20");
        first.WaitForFlushes(20);

        using var second = WriterProcess.Start(_folder.Path, "20");
        Assert.Equal(3, second.Exit());
        Assert.Contains("locked: another copy of the game is using the data folder " + _folder.Path, second.Errors());

        // WaitForFlushes counts from the call, so this needs 20 more reports from the first
        // writer.
        first.WaitForFlushes(20);
        first.Kill();
        var store = PreferencesStore.Open(new DataFolder(_folder.Path));
        Assert.True(store.GetInt("COUNTER") >= first.LastFlushed);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void TheLockOfAFolderIsHeldByOneOwnerAtATime()
    {
        var data = new DataFolder(_folder.File("data"));
        using (var held = data.TryLock(out string none))
        {
            Assert.True(held is { IsHeld: true }, none);
            Assert.Null(data.TryLock(out string problem));
            Assert.Equal("another copy of the game is using the data folder " + data.Path, problem);
        }
        // Disposing the first owner released the lock, so the same process can take it again.
        using var again = data.TryLock(out _);
        Assert.True(again is { IsHeld: true });
    }

    /// <summary>Starts the writer, waits for <paramref name="flushes"/> lines "flushed N", kills it; returns the last N it printed.</summary>
    private int RunWriterAndKill(int flushes)
    {
        using var writer = WriterProcess.Start(_folder.Path, "20");
        writer.WaitForFlushes(flushes);
        writer.Kill();
        // Zero would mean the writer ended normally and the kill interrupted nothing.
        Assert.NotEqual(0, writer.ExitCode);
        return writer.LastFlushed;
    }
}
