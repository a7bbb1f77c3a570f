/*
 * Checks that work done ahead of time or put off gives what the game would have got by doing it on
 * demand. The first class runs inside the game harness and compares what was prepared with what
 * the catalogues hand out. The second makes a runtime of its own over a temporary folder holding
 * just the files it needs, announces the work with a Defer call, and then starts it or simply
 * reads. The preparing and deferring calls are static, so they must come before the start or read
 * that is to use their result.
 */
using System.Diagnostics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>What the desktop prepares on worker threads while its window opens: the first map, the icons.</summary>
public class StartupPreparationTests : GameHarness
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(0)]
    [InlineData(-1)]
    public void TheMapBuiltAheadIsTheOneTheCatalogueOpensOn(int level)
    {
        Build();
        BVBehaviour.dataManager.SetInt(DataManager.LEVEL, level);

        // The level is read from the preferences alone and must agree with what the data manager
        // wrote, zero and negative levels included.
        Assert.Equal(level, DataManager.StoredLevel(Runtime.Preferences));
        int? ahead = MapTemplates.FirstMapOf(DataManager.StoredLevel(Runtime.Preferences));
        Assert.NotNull(ahead);
        // Comparing references shows that the catalogue opens on the very template loaded here; a
        // second build of the same map would fail.
        var template = Resources.LoadTemplate(ResourcesManager.PATH_MAP + "Map" + ahead.Value)!;
        Assert.Same(template.GetComponent<Map>(), BVBehaviour.resourcesManager.GetMap());
    }

    [Fact]
    public void PastTheLastMapNoneIsBuiltAheadSinceTheCatalogueDrawsOne()
        => Assert.Null(MapTemplates.FirstMapOf(MapTemplates.COUNT + 1));

    [Fact]
    public void IconsReadAheadFromAnotherFolderAreNotTakenAndThoseOfTheGamesFolderAre()
    {
        var other = Directory.CreateTempSubdirectory("icons-ahead-");
        try
        {
            var icons = Directory.CreateDirectory(Path.Combine(other.FullName, GameIcons.FOLDER));
            // A valid image under a name the game's own folder lacks: finding it in the catalogue
            // would prove that the foreign icons were taken.
            File.Copy(Path.Combine(ResourceLibrary.DefaultRootFolder, GameIcons.FOLDER, "Candy.png"), Path.Combine(icons.FullName, "OnlyAhead.png"));
            GameIcons.Prepare(other.FullName);
            Start();
            var names = BVBehaviour.resourcesManager.icons.Select(i => i.name).ToHashSet();
            Assert.DoesNotContain("OnlyAhead", names);
            Assert.Contains("Candy", names);
        }
        finally
        {
            other.Delete(recursive: true);
        }

        // Now the folder matches, and the relaunch makes the game fill its icon catalogue again
        // after the preparation.
        GameIcons.Prepare(ResourceLibrary.DefaultRootFolder);
        Relaunch();
        var files = Directory.GetFiles(Path.Combine(ResourceLibrary.DefaultRootFolder, GameIcons.FOLDER), "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!).ToHashSet();
        var rows = BVBehaviour.resourcesManager.icons;
        // Compared as sets, so the order of the rows does not matter, but a missing or an extra
        // icon fails.
        Assert.Equal(files, rows.Select(i => i.name).ToHashSet());
        Assert.All(rows, r => Assert.Same(UISprites.Atlas, r.image!.Texture));
    }
}

/// <summary>The work held back until after the first frame: the sound catalogue's render, the species' shaping.</summary>
public class DeferredWorkTests
{
    [Fact]
    public void AModelReadBeforeTheHeldBackShapingStartsIsShapedOnItsOwnAndMatchesTheBulkShaping()
    {
        var folder = Directory.CreateTempSubdirectory("species-deferred-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(folder.FullName, "Data"));
            File.Copy(Path.Combine(ResourceLibrary.DefaultRootFolder, SpeciesTable.PATH + ".json"), Path.Combine(data.FullName, "Species.json"));
            // Only announces the shaping. The runtime below is pointed at the same folder, so the
            // single read and the bulk work use the same table.
            MonsterModels.Defer(folder.FullName);
            var runtime = new Runtime();
            runtime.Resources.RootFolder = folder.FullName;

            // Read before the start, this body has to be shaped alone; Shaped staying false shows
            // that the read did not set off the bulk work.
            var early = MonsterModels.Body(7)!;
            Assert.False(MonsterModels.Shaped);
            MonsterModels.StartDeferred();
            var deadline = Stopwatch.StartNew();
            while (!MonsterModels.Shaped && deadline.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(10);
            Assert.True(MonsterModels.Shaped, "the held-back shaping never finished once started");

            // The bulk shaping must keep a body already handed out, or its holders would be left
            // with a different object from later readers.
            Assert.Same(early, MonsterModels.Body(7));
            var bulk = MonsterShaper.Shape(SpeciesTable.Load(new ResourceLibrary(ResourceLibrary.DefaultRootFolder))[7]);
            Assert.Equal(bulk.BodyMesh.Positions, early.BodyMesh.Positions);
            Assert.Equal(bulk.Species.name, early.Species.name);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Both orders must end alike. The first read runs in a task limited to 60 seconds, so a render
    /// that never finishes fails the test instead of hanging the run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AHeldBackRenderIsThereOnTheFirstReadWhetherOrNotItWasStarted(bool startedFirst)
    {
        var folder = Directory.CreateTempSubdirectory("sounds-deferred-");
        try
        {
            // One effect and one piece of music are all the folder offers, so the catalogue must
            // list exactly these two names.
            foreach (var (sub, name) in new[] { (SoundResourcesManager.PATH_EFFECTS, "Punch1"), (SoundResourcesManager.PATH_MUSICS, "Home") })
            {
                var to = Directory.CreateDirectory(Path.Combine(folder.FullName, sub));
                File.Copy(Path.Combine(ResourceLibrary.DefaultRootFolder, sub, name + ".json"), Path.Combine(to.FullName, name + ".json"));
            }
            SoundResourcesManager.Defer(folder.FullName);
            if (startedFirst) SoundResourcesManager.StartDeferred();

            var runtime = new Runtime();
            runtime.Resources.RootFolder = folder.FullName;
            var catalogue = new SceneObject("SoundResourcesManager").AddComponent<SoundResourcesManager>();
            // The catalogue's creation does not start a held-back render; its first read does, and waits for it.
            var (effects, musics) = await Task.Run(() => (catalogue.effects.Keys.ToArray(), catalogue.musics.Keys.ToArray()))
                .WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(["Punch1"], effects);
            Assert.Equal(["Home"], musics);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
