/*
 * Writes numbered events and compares the log's file, its lines in memory and its total count. The
 * runtime is made current before the log is created, because the log takes its file path from
 * there. Dispose deletes the temporary folder with the files in it.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>A service layer's event log beside a real preferences file: the file keeps every line, memory only the latest.</summary>
public sealed class LocalEventLogTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("couch-event-log-");

    /// <summary>
    /// Below the limit, exactly at it, one past it, and several times over.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(LocalEventLog.KEPT_LINES)]
    [InlineData(LocalEventLog.KEPT_LINES + 1)]
    [InlineData(LocalEventLog.KEPT_LINES * 3 + 17)]
    public void TheFileKeepsEveryLineAndMemoryTheLatestInOrder(int written)
    {
        var loop = new HeadlessLoop(PreferencesStore.OpenFile(Path.Combine(_folder.FullName, "preferences.json")));
        loop.Runtime.MakeCurrent();
        var log = new LocalEventLog("Test");

        for (int i = 0; i < written; i++) log.Write("event " + i);

        Assert.Equal(File.ReadAllLines(log.FilePath!), Enumerable.Range(0, written).Select(i => "event " + i));
        int kept = Math.Min(written, LocalEventLog.KEPT_LINES);
        // With one line more than KEPT_LINES written, "event 0" is gone from memory and index 0
        // holds "event 1".
        Assert.Equal(Enumerable.Range(written - kept, kept).Select(i => "event " + i), log.Lines);
        Assert.Equal(written, log.Written);
        Assert.Equal("event " + (written - 1), log.Lines[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Lines[kept]);
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
