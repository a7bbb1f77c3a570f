/*
 * Tests how log lines reach a runtime's file: which file a line goes to, how its text is escaped,
 * and what happens with a symbolic link, a full disk or errors logged before the file opens. A
 * test assigns an opened LogFile to a Runtime, writes through the static Log on the same thread,
 * then closes the file and reads it back. Most files live in a TempFolder released by Dispose; the
 * full-disk test uses a SmallDisk of its own.
 */
using CouchMonsters.Engine.Tests.Storage;

namespace CouchMonsters.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EachRuntimeKeepsTheLinesOfItsThreadInItsOwnFile()
    {
        string[] paths = [_folder.File("a.log"), _folder.File("b.log")];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // The lambda needs its own copy: a for loop has a single t, which would have reached 2
            // by the time the threads start, past the end of paths.
            int own = t;
            threads[t] = new Thread(() =>
            {
                // Created on the new thread because lines are routed by the runtime of the thread
                // that logs them.
                var runtime = new Runtime();
                using (runtime.LogFile = LogFile.Open(paths[own]))
                    for (int i = 0; i < 200; i++) Log.Info($"runtime {own} line {i}");
                // After its file is closed, a runtime's lines no longer go anywhere near it.
                Log.Info($"runtime {own} after closing");
            });
        }
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        Log.Info("a line of a thread without a runtime file " + _folder.Path);

        for (int t = 0; t < 2; t++)
        {
            var lines = File.ReadAllLines(paths[t]);
            // Exactly 200 rules out the line logged after closing, the main thread's line and
            // strays from the other runtime.
            Assert.Equal(200, lines.Length);
            Assert.All(lines, line => Assert.Contains($"[INFO] runtime {t} line ", line));
        }
    }

    [Theory]
    [InlineData("name\n2026-01-01 00:00:00.000 [ERROR] forged", "name\\n2026-01-01 00:00:00.000 [ERROR] forged")]
    [InlineData("name\r[ERROR] forged", "name\\r[ERROR] forged")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("next\u0085line", "next\\u0085line")]
    [InlineData("line\u2028separator", "line\\u2028separator")]
    [InlineData("plain Map3/street 等级", "plain Map3/street 等级")]
    public void TextFromOutsideIsWrittenOnOneLineWithControlCharactersEscaped(string text, string written)
    {
        string path = _folder.File("one-line.log");
        var runtime = new Runtime();
        using (runtime.LogFile = LogFile.Open(path))
            Log.Error("--spot " + text);

        // A raw line feed would give two pieces and fail Single. A bare carriage return does not
        // split here, so the EndsWith check below is what catches it.
        string line = Assert.Single(File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("[ERROR] --spot " + written, line);
    }

    [Fact]
    public void TheLogIsNeverWrittenThroughASymbolicLink()
    {
        string victim = _folder.Write("elsewhere/victim.txt", "precious");
        var folder = new DataFolder(_folder.File("data"));
        Directory.CreateDirectory(folder.Path);
        // The link sits at the very path the log would use. Opening must then give a LogFile that
        // is not open instead of throwing, and logging to it must do nothing to the target.
        File.CreateSymbolicLink(folder.LogFile, victim);
        var runtime = new Runtime();

        using (runtime.LogFile = folder.OpenLogFile())
        {
            Assert.False(runtime.LogFile.IsOpen);
            Log.Error("a line that must not reach the link's target");
        }

        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [SmallDiskFact]
    public void AFullDiskDropsLinesWithoutThrowingAndTheFileSaysHowManyItMissed()
    {
        using var disk = new SmallDisk(64);
        string path = disk.File("full.log");
        var runtime = new Runtime();
        var file = runtime.LogFile = LogFile.Open(path);
        Log.Info("before the disk filled");
        // Takes up the remaining space and returns the path of the filler file, which is deleted
        // later to make room again.
        string filler = disk.Fill();

        for (int i = 0; i < 500; i++) Log.Warn("a line on a full disk " + i);

        // The last page the file had on the disk takes a few lines; the rest are dropped.
        long dropped = file.DroppedLines;
        // At most 200 of the 500 warnings may fit into the last page, hence at least 300 dropped.
        // The count is read before space returns, and the notice in the file must give the same
        // number.
        Assert.InRange(dropped, 300, 500);
        File.Delete(filler);
        Log.Info("after space came back");
        file.Dispose();
        // The second call checks that disposing twice does not throw.
        file.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.EndsWith("[INFO] before the disk filled", lines[0]);
        Assert.Contains(lines, l => l.Contains("[WARN] ") && l.Contains($"[WARN] {dropped} log lines could not be written to this file"));
        // The line that got through comes last, so the notice about dropped lines stands before
        // it.
        Assert.EndsWith("[INFO] after space came back", lines[^1]);
        // The line the disk cut short stays a line of its own: every line starts with its time.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d", l));
    }

    [Fact]
    public void ErrorsOfTheSoundCatalogueRenderedBeforeTheLogOpensReachTheLogFile()
    {
        _folder.Write("sounds/Good.json", """{ "voices": [ { "duration": 0.1 } ] }""");
        _folder.Write("sounds/Endless.json", """{ "voices": [ { "duration": 100000 } ] }""");
        var data = new DataFolder(_folder.File("data"));

        using var child = WriterProcess.Start("--sounds-before-log", _folder.File("sounds"), data.Path);
        // Waiting for the child to exit with code 0 comes first, so the log is read only once its
        // writer has ended.
        Assert.Equal(0, child.Exit());

        string log = File.ReadAllText(data.LogFile);
        Assert.Contains("[ERROR] Audio: the sound recipe '" + _folder.File("sounds/Endless.json") + "' is not valid", log);
    }
}
