/*
 * Puts hand-written text in place of the preferences file, its previous copy or its temporary
 * file, opens a store on the folder, and checks which values load, which files are set aside and
 * what is logged. A file that is damaged as a whole is renamed to a .damaged- copy and the
 * previous copy takes over if it is good; a single bad entry only costs that entry. The log
 * capture and the folder are fresh for each test, so counts of lines and files are exact.
 */
namespace CouchMonsters.Engine.Tests.Storage;

public sealed class PreferencesDamageTests : IDisposable
{
    /// <summary>
    /// Must match the store's own compact output character for character, since one test compares
    /// the rewritten file with it.
    /// </summary>
    private const string Good = "{\"format\":1,\"values\":{\"CANDIES1\":{\"t\":\"int\",\"v\":12}}}";

    private readonly TempFolder _folder = new();
    private readonly DataFolder _data;
    private readonly LogCapture _log = new();

    public PreferencesDamageTests() => _data = new DataFolder(_folder.Path);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The cases run from no JSON at all (empty, zero characters, cut off) to valid JSON of the
    /// wrong shape: an array as root, no format, format 99, values as an array, and no values.
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "",
        "\0\0\0\0\0\0",
        "{\"format\":1,\"values\":{\"CANDIES1\":{\"t\":\"in",
        "[1,2,3]",
        "{\"values\":{}}",
        "{\"format\":99,\"values\":{}}",
        "{\"format\":1,\"values\":[]}",
        "{\"format\":1}",
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void ADamagedFileIsSetAsideAndLoggedAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(_data.PreferencesFile, content);

        var store = PreferencesStore.Open(_data);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(_data.PreferencesFile));
        string aside = Assert.Single(AsideFiles());
        // The content must survive unchanged, so setting aside may not rewrite or trim it.
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(_log.Lines(LogLevel.Error, _data.PreferencesFile));
        // The one error line also tells the player where the copy went.
        Assert.Contains(aside, error);

        // Play goes on: the next write makes a good file and leaves the damaged copy alone.
        store.SetInt("CANDIES1", 3);
        Assert.True(store.Save());
        Assert.Equal(3, PreferencesStore.Open(_data).GetInt("CANDIES1"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void AGoodPreviousCopyIsUsedWhenTheFileIsDamagedAndWrittenBackAsTheFile()
    {
        File.WriteAllText(_data.PreferencesFile, "{\"format\":1,\"valu");
        File.WriteAllText(_data.PreferencesFile + ".bak", Good);
        double now = 0;

        var store = PreferencesStore.Open(_data);
        store.TimeSource = () => now;

        Assert.Equal(12, store.GetInt("CANDIES1"));
        Assert.Single(AsideFiles());
        Assert.Single(_log.Lines(LogLevel.Warning, "previous copy"), line => line.Contains(_data.PreferencesFile + ".bak"));
        // Recovery leaves a write pending although nothing was set; one second is past the
        // half-second write delay, so this flush puts the recovered values back in the main file.
        now = 1;
        store.FlushIfDue();
        Assert.Equal(Good, File.ReadAllText(_data.PreferencesFile));
    }

    [Fact]
    public void WhenTheFileAndItsPreviousCopyAreBothDamagedBothAreSetAsideAndTheStoreStartsEmpty()
    {
        File.WriteAllText(_data.PreferencesFile, "not json");
        File.WriteAllText(_data.PreferencesFile + ".bak", "not json either");

        var store = PreferencesStore.Open(_data);

        Assert.Equal(0, store.Count);
        Assert.Equal(2, AsideFiles().Length);
        // The path of the previous copy begins with the path of the file, so one search text finds
        // the errors of both.
        Assert.Equal(2, _log.Lines(LogLevel.Error, _data.PreferencesFile).Count);
    }

    [Fact]
    public void SettingAsideTwiceNeverOverwritesTheFirstDamagedCopy()
    {
        File.WriteAllText(_data.PreferencesFile, "first");
        PreferencesStore.Open(_data);
        File.WriteAllText(_data.PreferencesFile, "second");
        // The two opens follow each other at once, so the names of the copies must differ even
        // without time passing between them.
        PreferencesStore.Open(_data);

        var contents = Array.ConvertAll(AsideFiles(), File.ReadAllText);
        // GetFiles promises no order, so the contents are sorted before they are compared.
        Array.Sort(contents, StringComparer.Ordinal);
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void EntriesOfAnUnknownTypeOrAWrongValueAreSkippedWithAWarningAndTheRestLoads()
    {
        // Five of the seven entries are bad: an unknown type, 99999999999 above the int maximum of
        // 2147483647, a fraction given as int, text given as float, and a bare number without type
        // and value. Only KEPT and NAME load.
        File.WriteAllText(_data.PreferencesFile,
            "{\"format\":1,\"values\":{"
            + "\"KEPT\":{\"t\":\"int\",\"v\":5},"
            + "\"FLAG\":{\"t\":\"bool\",\"v\":true},"
            + "\"HUGE\":{\"t\":\"int\",\"v\":99999999999},"
            + "\"FRACTION\":{\"t\":\"int\",\"v\":1.5},"
            + "\"WORDS\":{\"t\":\"float\",\"v\":\"lots\"},"
            + "\"BARE\":7,"
            + "\"NAME\":{\"t\":\"string\",\"v\":\"Player\"}}}");

        var store = PreferencesStore.Open(_data);

        Assert.Equal(2, store.Count);
        Assert.Equal(5, store.GetInt("KEPT"));
        Assert.Equal("Player", store.GetString("NAME"));
        // Bad entries do not make the whole file damaged, so it stays in place.
        Assert.Empty(AsideFiles());
        var warnings = _log.Lines(LogLevel.Warning, _data.PreferencesFile);
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"FLAG\"") && w.Contains("unknown type \"bool\""));
    }

    [Fact]
    public void OnlyAPreviousCopyLeftFromAnInterruptedWriteIsUsed()
    {
        File.WriteAllText(_data.PreferencesFile + ".bak", Good);
        // The half-written temporary file must be ignored, and a missing main file beside a good
        // previous copy is not logged as an error.
        File.WriteAllText(_data.PreferencesFile + ".tmp", "{\"format\":1,\"val");

        var store = PreferencesStore.Open(_data);

        Assert.Equal(12, store.GetInt("CANDIES1"));
        Assert.Empty(_log.Lines(LogLevel.Error, _data.PreferencesFile));
    }

    /// <summary>
    /// The wildcard before .damaged- also takes in set-aside copies of the .bak file.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_folder.Path, DataFolder.PreferencesFileName + "*.damaged-*");
}
