/*
 * Runs the resource loader against real files in a temporary folder. The constructor turns the
 * loader's log category on, starts the game, points the runtime's library at the folder and adds a
 * Catalogue to load through. Each test then writes its files with Write and checks the results and
 * the log lines. xUnit makes a new instance for each test, so each has its own folder, deleted at
 * the end.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public sealed class AResourcesManagerTests : GameHarness, IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cm-resources-");
    private readonly Catalogue _catalogue = null!;

    public AResourcesManagerTests()
    {
        Config = new BVConfig { activeLogs = BVLogCategories.KLResourceLoad };
        Start();
        Runtime.Resources = new ResourceLibrary(_folder.FullName);
        _catalogue = new SceneObject("Catalogue").AddComponent<Catalogue>();
    }

    [Fact]
    public void AFolderLoadsByNameAndALaterItemWins()
    {
        Write("Texts/a.txt", "first a");
        Write("Texts/b.json", "b");
        Write("Texts/z/a.txt", "second a");

        // Three files give two entries, because a key keeps neither folder nor extension: both
        // a.txt files become "a", and the one in z replaces the other. The logged number counts
        // entries, not files.
        var table = _catalogue.LoadDictionary<string>("Texts");

        Assert.Equal(2, table.Count);
        Assert.Equal("second a", table["a"]);
        Assert.True(Logged("[Texts] : 2 String load !"));
    }

    [Fact]
    public void JsonLoadsIntoItsTypeAndAMissingFileIsLogged()
    {
        Write("Data/quest.json", "{\"name\":\"Fight\",\"count\":3}");

        var quest = _catalogue.LoadJson<Quest>("Data/quest");
        Assert.Equal(("Fight", 3), (quest!.name, quest.count));
        Assert.Null(_catalogue.LoadJson<Quest>("Data/none"));
        Assert.True(Logged("[JSON]: Data/none not found !"));
        Assert.Null(_catalogue.Load<string>("Data/none"));
    }

    [Fact]
    public void LoaderLinesAreWrittenOnlyWhenTheirCategoryIsOn()
    {
        _catalogue.Write("on");
        // The category is read at each write, so changing it on the running toolkit silences the
        // very next message.
        Toolkit.bvConfig.activeLogs = BVLogCategories.KLRequests;
        _catalogue.Write("off");

        Assert.True(Logged("[Kelstra - Ressource Loader] on"));
        Assert.False(Logged("[Kelstra - Ressource Loader] off"));
    }

    void IDisposable.Dispose()
    {
        // The explicit interface method takes the place of the harness's own Dispose, so it has to
        // call that one itself before it deletes the folder.
        Dispose();
        _folder.Delete(recursive: true);
    }

    private void Write(string path, string text)
    {
        var file = Path.Combine(_folder.FullName, path);
        // WriteAllText does not create folders, and a path such as Texts/z/a.txt needs two.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public sealed class Quest
    {
        public string name = "";
        public int count;
    }

    private sealed class Catalogue : AResourcesManager
    {
        public void Write(string message) => DebugLog(message);
    }
}
