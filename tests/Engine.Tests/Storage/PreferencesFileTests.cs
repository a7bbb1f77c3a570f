/*
 * Checks the normal life of a preferences file: what survives reopening, the exact text written,
 * and when writes happen. Most tests change one store and then open a second one on the same
 * folder, so they read the disk and not the first store's memory. Writes come from Save, from the
 * delay of half a second after the first unsaved change, or from pause and quit once AttachTo has
 * tied the store to the runtime. WriteCount tells how many really happened.
 */
namespace CouchMonsters.Engine.Tests.Storage;

public sealed class PreferencesFileTests : TestScene, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DataFolder _data;

    public PreferencesFileTests() => _data = new DataFolder(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesAndTheirTypesSurviveARestart()
    {
        var store = PreferencesStore.Open(_data);
        // Edge values on purpose: the lowest int, a key outside ASCII, the largest float, and NaN
        // and infinity, for which JSON has no number form.
        store.SetInt("CANDIES1", -2147483648);
        store.SetInt("等级1", 7);
        store.SetFloat("ADOPT1", 0.1f);
        store.SetFloat("BIG", float.MaxValue);
        store.SetFloat("NAN", float.NaN);
        store.SetFloat("INF", float.NegativeInfinity);
        store.SetString("MONSTER_TEAM1", "[0,4,7]");
        store.SetString("EMPTY", "");
        store.SetString("ODD", "quote \" backslash \\ newline \n tab \t 等级");
        Assert.True(store.Save());

        var reopened = PreferencesStore.Open(_data);

        Assert.Equal(9, reopened.Count);
        Assert.Equal(-2147483648, reopened.GetInt("CANDIES1"));
        Assert.Equal(7, reopened.GetInt("等级1"));
        Assert.Equal(0.1f, reopened.GetFloat("ADOPT1"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("BIG"));
        Assert.True(float.IsNaN(reopened.GetFloat("NAN")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("INF"));
        Assert.Equal("[0,4,7]", reopened.GetString("MONSTER_TEAM1"));
        // The default differs from the stored value, so an empty string taken for a missing key
        // would show.
        Assert.Equal("", reopened.GetString("EMPTY", "default"));
        Assert.Equal("quote \" backslash \\ newline \n tab \t 等级", reopened.GetString("ODD"));
        // The type is kept: an int read back as a float or a string gives the caller's default.
        Assert.Equal(PreferenceKind.Int, reopened.KindOf("CANDIES1"));
        Assert.Equal(-1f, reopened.GetFloat("CANDIES1", -1f));
        Assert.Equal("none", reopened.GetString("ADOPT1", "none"));
    }

    [Fact]
    public void DeletionsSurviveARestart()
    {
        var store = PreferencesStore.Open(_data);
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        // Both keys reach the disk first, so the next save has to drop A from an existing file.
        store.Save();
        store.DeleteKey("A");
        store.Save();
        Assert.False(PreferencesStore.Open(_data).HasKey("A"));
        Assert.True(PreferencesStore.Open(_data).HasKey("B"));

        store.DeleteAll();
        store.Save();
        Assert.Equal(0, PreferencesStore.Open(_data).Count);
    }

    [Fact]
    public void TheFileIsCompactJsonAndTheWriteLeavesThePreviousCopyAndNoTemporaryFile()
    {
        var store = PreferencesStore.Open(_data);
        store.SetInt("A", 1);
        store.Save();
        store.SetInt("A", 2);
        store.Save();

        string text = File.ReadAllText(_data.PreferencesFile);
        Assert.Equal("{\"format\":1,\"values\":{\"A\":{\"t\":\"int\",\"v\":2}}}", text);
        // The previous copy is one save behind: it holds 1 while the file holds 2.
        Assert.Equal(1, PreferencesStore.OpenFile(store.BackupPath!).GetInt("A"));
        Assert.False(File.Exists(_data.PreferencesFile + ".tmp"));
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        var store = PreferencesStore.Open(_data);
        // False here means there was nothing to write, not that a write failed.
        Assert.False(store.Save());
        store.SetInt("A", 1);
        Assert.True(store.Save());
        // Setting a value equal to the stored one does not count as a change.
        store.SetInt("A", 1);
        Assert.False(store.Save());
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void AnAttachedStoreWritesHalfASecondOfRealTimeAfterTheFirstChangeEvenWithGameTimeFrozen()
    {
        var store = PreferencesStore.Open(_data);
        store.AttachTo(Runtime);
        Assert.Same(store, Preferences.Store);
        // Stops game time, so a delay measured in game time would never run out.
        Runtime.TimeScale = 0f;

        Preferences.SetInt("A", 1);
        // 29 frames are about 0.483 s, just short of the delay.
        Step(29);
        Assert.Equal(0, store.WriteCount);
        // A later change does not restart the delay; otherwise steady changes could put off the
        // write for ever.
        Preferences.SetInt("A", 2);
        Step(1); // 30 frames of 1/60 s since the first change
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(2, PreferencesStore.Open(_data).GetInt("A"));

        // With nothing unsaved, another second brings no write.
        Step(60);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void PauseAndQuitWriteAtOnce()
    {
        var store = PreferencesStore.Open(_data);
        store.AttachTo(Runtime);

        store.SetInt("A", 1);
        // False reports the return from a pause, which does not write; the change waits for the
        // real pause below.
        Runtime.Pause(false);
        Assert.Equal(0, store.WriteCount);
        Runtime.Pause(true);
        Assert.Equal(1, PreferencesStore.Open(_data).GetInt("A"));

        store.SetInt("A", 2);
        Runtime.Quit();
        Assert.Equal(2, PreferencesStore.Open(_data).GetInt("A"));
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void ADetachedStoreNoLongerFlushesWithTheRuntime()
    {
        var store = PreferencesStore.Open(_data);
        store.AttachTo(Runtime);
        store.Detach();
        // With a clock that stands still SetInt never finds the delay run out, so a write could
        // only come from the runtime.
        store.TimeSource = () => 0;
        store.SetInt("A", 1);
        Step(120);
        Runtime.Pause(true);
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void ASetAfterTheDelayRanOutWritesWithoutAFrame()
    {
        double now = 0;
        var store = PreferencesStore.Open(_data);
        store.TimeSource = () => now;

        store.SetInt("A", 1);
        now = 0.4;
        store.SetInt("A", 2);
        Assert.Equal(0, store.WriteCount);
        // The delay counts from the first set at 0, not from the one at 0.4, so this set finds it
        // run out, stores 3 and writes at once.
        now = 0.5;
        store.SetInt("A", 3);
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(3, PreferencesStore.Open(_data).GetInt("A"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void AHundredThousandSetsWithinOneSecondCauseAHandfulOfWrites()
    {
        var store = PreferencesStore.Open(_data);
        store.AttachTo(Runtime);

        int value = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            // 100,000 / 60 + 1 is 1667 in whole numbers, and 60 frames of that make 100,020 sets.
            for (int i = 0; i < 100_000 / 60 + 1; i++) store.SetInt("COUNTER", ++value);
            Step();
        }

        Assert.True(value >= 100_000);
        // With one write for each half second, a second of play gives about two.
        Assert.InRange(store.WriteCount, 1, 3);
        // Quit writes what was set since the last delayed write, so the final value is on disk.
        Runtime.Quit();
        Assert.Equal(value, PreferencesStore.Open(_data).GetInt("COUNTER"));
    }

    [Fact]
    public void AStoreWithoutAFileNeverWrites()
    {
        // Without a path the store works in memory only, and attaching it to the runtime must not
        // fail.
        var store = new PreferencesStore();
        store.AttachTo(Runtime);
        store.SetInt("A", 1);
        Step(60);
        Assert.False(store.Save());
        Assert.Equal(0, store.WriteCount);
        Assert.Null(store.FilePath);
    }
}
