/*
 * Checks that a forced save goes to the store of the runtime its data manager belongs to, not to
 * the one current at the time of the call. Two headless loops on one thread each keep their
 * preferences in a file of a temporary folder.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>Two launches side by side, each with its preferences in a real file.</summary>
public sealed class ForceSaveTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("couch-force-save-");

    [Fact]
    public void ForceSaveWritesTheStoreOfItsOwnRuntimeWhileAnotherRuntimeIsCurrent()
    {
        var mine = PreferencesStore.OpenFile(Path.Combine(_folder.FullName, "mine.prefs"));
        var loop = new HeadlessLoop(mine);
        GameScene.Build(loop.Runtime, new BVConfig());
        loop.Step();
        // Fetched before the second loop exists, so it belongs to the first runtime.
        var data = BVBehaviour.dataManager;

        var theirs = PreferencesStore.OpenFile(Path.Combine(_folder.FullName, "theirs.prefs"));
        var other = new HeadlessLoop(theirs); // the current runtime of this thread from here on
        theirs.SetInt("OTHER", 1);
        data.SetInt("CANDIES", 42);
        data.ForceSave();

        Assert.False(mine.HasUnsavedChanges);
        Assert.True(theirs.HasUnsavedChanges);
        // Opening the file anew reads the disk, so 42 cannot come from memory.
        Assert.Equal(42, PreferencesStore.OpenFile(mine.FilePath!).GetInt(data.GetKey("CANDIES")));
        other.Quit();
        loop.Quit();
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
