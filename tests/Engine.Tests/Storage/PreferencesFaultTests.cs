/*
 * Drives PreferencesStore through content it cannot decode and places it cannot write, and checks
 * that a good save is kept, that one error is logged however many tries fail, and that unsaved
 * values stay in memory until a write succeeds. Time is simulated: tests that depend on retries
 * point the store's TimeSource at _now, and PlayFor moves it on frame by frame while calling
 * FlushIfDue. The usual order is to open the store, put the obstacle in place, play for a while,
 * remove the obstacle and play past the longest retry wait.
 */
using System.Text;

namespace CouchMonsters.Engine.Tests.Storage;

/// <summary>The preferences file under unreadable bytes, places that cannot be written, a full disk and symbolic links.</summary>
public sealed class PreferencesFaultTests : IDisposable
{
    private const string Good = "{\"format\":1,\"values\":{\"CANDIES1\":{\"t\":\"int\",\"v\":12}}}";

    private readonly TempFolder _folder = new();
    private readonly DataFolder _data;
    private readonly LogCapture _log = new();
    /// <summary>
    /// Seconds on the simulated clock; it only moves forward in PlayFor.
    /// </summary>
    private double _now;

    public PreferencesFaultTests() => _data = new DataFolder(_folder.Path);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string, byte[]> UnreadableContents => new()
    {
        { "invalid UTF-8 in a saved string", Bytes("{\"format\":1,\"values\":{\"PSEUDO1\":{\"t\":\"string\",\"v\":\"Pl\xFF\xFEyer\"}}}") },
        { "invalid UTF-8 in a key", Bytes("{\"format\":1,\"values\":{\"K\xC3\":{\"t\":\"int\",\"v\":1}}}") },
        { "a lone surrogate escape", Bytes("{\"format\":1,\"values\":{\"PSEUDO1\":{\"t\":\"string\",\"v\":\"\\udc00\"}}}") },
        { "a byte-order mark and nothing else", [0xEF, 0xBB, 0xBF] },
        { "a UTF-16 file", Encoding.Unicode.GetBytes(Good) },
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void UnreadableContentIsSetAsideAndTheGoodPreviousCopyIsUsed(string what, byte[] content)
    {
        File.WriteAllBytes(_data.PreferencesFile, content);
        File.WriteAllText(_data.PreferencesFile + ".bak", Good);

        var store = PreferencesStore.Open(_data);

        // Assert.True is used because it takes a message, which names the failing case.
        Assert.True(12 == store.GetInt("CANDIES1"), what);
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json.damaged-*"));
        // Compared as bytes, since reading as text would replace invalid sequences and hide a
        // change.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(_log.Lines(LogLevel.Error, _data.PreferencesFile));
    }

    [Fact]
    public void AByteOrderMarkBeforeAGoodSaveIsAccepted()
    {
        // The mark alone counts as damage in the cases above; before valid JSON it is skipped.
        File.WriteAllBytes(_data.PreferencesFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)]);

        var store = PreferencesStore.Open(_data);

        Assert.Equal(12, store.GetInt("CANDIES1"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        Assert.Empty(_log.Mentioning(_data.PreferencesFile));
    }

    public enum Blocker { FileInPlaceOfTheFolder, SavePathIsADirectory }

    [Theory]
    [InlineData(Blocker.FileInPlaceOfTheFolder, "is a file, not a folder")]
    [InlineData(Blocker.SavePathIsADirectory, "preferences.json is a directory")]
    public void AnUnwritableSaveGivesOneClearErrorAndRetriesLessAndLessOften(Blocker blocker, string expected)
    {
        // The temporary folder already exists as a folder, so this case uses a path below it that
        // has not been created yet.
        var data = blocker == Blocker.FileInPlaceOfTheFolder ? new DataFolder(_folder.File("data")) : _data;
        var store = PreferencesStore.Open(data);
        store.TimeSource = () => _now;
        // Only the directory case saves first. In the other case a save would create the very
        // folder whose place the blocking file has to take.
        if (blocker != Blocker.FileInPlaceOfTheFolder) store.SetInt("CANDIES1", 1);
        if (blocker != Blocker.FileInPlaceOfTheFolder) Assert.True(store.Save());
        string block = data.PreferencesFile;
        if (blocker == Blocker.FileInPlaceOfTheFolder) block = _folder.Write("data", "a file");
        else
        {
            File.Delete(block);
            Directory.CreateDirectory(block);
        }

        store.SetInt("CANDIES1", 2);
        // The first try comes half a second after the change. With waits that double from 1 s up
        // to 60 s, tries fall near 0.5, 1.5, 3.5, 7.5, 15.5, 31.5 and 63.5 s, which makes seven in
        // 120 s.
        PlayFor(store, seconds: 120);

        // Later failures of the same kind stay silent, so the log holds one line and not one for
        // each try.
        string error = Assert.Single(_log.Lines(LogLevel.Error, data.PreferencesFile));
        Assert.Contains(expected, error);
        // 1, 2, 4 ... 60 s apart: a handful of tries in two minutes, not one every frame.
        Assert.InRange(store.FailedWrites, 5, 9);
        Assert.True(store.HasUnsavedChanges);

        // The obstacle is a directory in one case and a file in the other, and each needs its own
        // delete call.
        if (Directory.Exists(block)) Directory.Delete(block);
        else File.Delete(block);
        // Just longer than the longest wait of 60 s, so at least one retry falls inside it
        // whatever the wait had grown to.
        PlayFor(store, seconds: 61);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, PreferencesStore.Open(data).GetInt("CANDIES1"));
        Assert.Single(_log.Lines(LogLevel.Info, "written again"));
    }

    [SmallDiskFact]
    public void AReadOnlyDiskSaysReadOnlyOnceAndPlayGoesOn()
    {
        using var disk = new SmallDisk(64, readOnly: true);
        var data = new DataFolder(disk.Path);
        var store = PreferencesStore.Open(data);
        store.TimeSource = () => _now;

        store.SetInt("CANDIES1", 3);
        // A failed write is reported by the return value and does not throw.
        Assert.False(store.Save());
        PlayFor(store, seconds: 30);

        Assert.Contains("read-only", Assert.Single(_log.Lines(LogLevel.Error, data.PreferencesFile)));
        Assert.Equal(3, store.GetInt("CANDIES1"));
        // Save fails at 0 s and the retries near 1, 3, 7 and 15 s, about five in 30 s.
        Assert.InRange(store.FailedWrites, 4, 7);
    }

    [SmallDiskFact]
    public void AFullDiskNeverReplacesTheGoodFileAndTheSaveIsWrittenWhenSpaceComesBack()
    {
        using var disk = new SmallDisk(512);
        var data = new DataFolder(disk.Path);
        var store = PreferencesStore.Open(data);
        store.TimeSource = () => _now;
        store.SetString("PSEUDO1", "first");
        Assert.True(store.Save());
        // The disk is filled only after a small save is in place, so there is a good file that the
        // failing write could ruin.
        string filler = disk.Fill();

        // 100,000 characters of new values, far more than the first save needed.
        for (int i = 0; i < 50; i++) store.SetString("BIG" + i, new string('x', 2000));
        Assert.False(store.Save());
        PlayFor(store, seconds: 20);

        Assert.Contains("no space left", Assert.Single(_log.Lines(LogLevel.Error, data.PreferencesFile)));
        Assert.Equal("first", PreferencesStore.Open(data).GetString("PSEUDO1"));
        // A failed write has to remove its partial temporary file.
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        File.Delete(filler);
        PlayFor(store, seconds: 61);
        // BIG49 was set last, so its full length shows that the late write holds the whole set.
        Assert.Equal(2000, PreferencesStore.Open(data).GetString("BIG49").Length);
    }

    public enum Linked { TemporaryFile, SaveFile, PreviousCopy }

    [Theory]
    [InlineData(Linked.TemporaryFile)]
    [InlineData(Linked.SaveFile)]
    [InlineData(Linked.PreviousCopy)]
    public void ASaveNeverWritesThroughASymbolicLink(Linked linked)
    {
        string victim = _folder.Write("elsewhere/victim.txt", "precious");
        var store = PreferencesStore.Open(_data);
        store.SetInt("CANDIES1", 1);
        Assert.True(store.Save());
        string name = linked switch
        {
            Linked.TemporaryFile => store.TemporaryPath!,
            Linked.SaveFile => _data.PreferencesFile,
            _ => store.BackupPath!,
        };
        // After a single save some of these names may not exist; File.Delete accepts that as long
        // as the folder is there.
        File.Delete(name);
        File.CreateSymbolicLink(name, victim);

        // Two saves follow so that both the main file and the previous copy are replaced after the
        // link was planted: the first writes 2, the second moves 2 to the previous copy and writes
        // 3.
        store.SetInt("CANDIES1", 2);
        Assert.True(store.Save());
        store.SetInt("CANDIES1", 3);
        Assert.True(store.Save());

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(3, PreferencesStore.Open(_data).GetInt("CANDIES1"));
        Assert.Equal(2, PreferencesStore.OpenFile(store.BackupPath!).GetInt("CANDIES1"));
    }

    [Fact]
    public void APreviousCopyThatCannotBeMadeDoesNotStopTheSave()
    {
        var store = PreferencesStore.Open(_data);
        store.SetInt("CANDIES1", 1);
        Assert.True(store.Save());
        // A directory under the previous copy's name keeps that copy from being made.
        Directory.CreateDirectory(store.BackupPath!);

        store.SetInt("CANDIES1", 2);
        Assert.True(store.Save());

        Assert.Equal(2, PreferencesStore.Open(_data).GetInt("CANDIES1"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void TemporaryFilesLeftByDeadProcessesAreRemovedAtOpen()
    {
        // The number in a temporary name is a process id. The first two stand for processes that
        // no longer run and are removed; the one with this process's id and the one without a
        // number must stay.
        string dead = _folder.Write("preferences.json.999999999.tmp", "{\"format\":1,\"val");
        string deadCopy = _folder.Write("preferences.json.bak.999999998.tmp", "{\"format\":1,\"val");
        string mine = _folder.Write($"preferences.json.{Environment.ProcessId}.tmp", "x");
        string other = _folder.Write("preferences.json.notes.tmp", "kept");

        PreferencesStore.Open(_data);

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(deadCopy));
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(other));
    }

    // Frames of 1/60 s of real time, as the runtime's flush system would run them.
    private void PlayFor(PreferencesStore store, double seconds)
    {
        // Counted from the current time, so calls in a row form one timeline and a wait begun in
        // one call can run out in the next.
        double end = _now + seconds;
        while (_now < end)
        {
            _now += 1.0 / 60.0;
            store.FlushIfDue();
        }
    }

    /// <summary>
    /// Latin-1 turns each character up to U+00FF into the one byte of the same value, so \xFF
    /// becomes the byte FF. UTF-8 would write it as two valid bytes and the content would no longer
    /// be damaged.
    /// </summary>
    private static byte[] Bytes(string latin1) => Encoding.Latin1.GetBytes(latin1);
}
