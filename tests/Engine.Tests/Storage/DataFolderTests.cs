/*
 * Checks where DataFolder places preferences and log, and how its log file behaves when opened.
 * The default location is worked out from an environment lookup and a home folder passed in as
 * arguments, so the cases do not depend on the machine. The log tests attach the opened file to a
 * Runtime, write through the static Log and read the file once it is closed.
 */
namespace CouchMonsters.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts; empty, unset and relative values fall back to
    /// .local/share under the home folder, and with no home the result is empty.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg")]
    [InlineData("", "/home/ann", "/home/ann/.local/share")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share")]
    [InlineData(null, "", "")]
    public void TheDefaultFolderOnLinuxFollowsXdgDataHome(string? xdg, string home, string expectedRoot)
    {
        Func<string, string?> environment = name => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expectedRoot, DataFolder.XdgDataHome(environment, home));
        if (OperatingSystem.IsLinux())
        {
            // With neither a home nor XDG_DATA_HOME the data goes to the temporary folder, never to a relative path.
            string root = expectedRoot.Length == 0 ? Path.GetTempPath() : expectedRoot;
            Assert.Equal(Path.Combine(root, "CouchMonsters"), DataFolder.DefaultPath(environment, home));
        }
    }

    [Fact]
    public void AFolderSettingOverridesTheDefaultAndHoldsBothFiles()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);

        Assert.Equal(temp.Path, folder.Path);
        Assert.Equal(Path.Combine(temp.Path, "preferences.json"), folder.PreferencesFile);
        Assert.Equal(Path.Combine(temp.Path, "couchmonsters.log"), folder.LogFile);
        // A setting of only spaces counts as not set.
        Assert.Equal(DataFolder.DefaultPath(), new DataFolder("  ").Path);
    }

    [Fact]
    public void TheLogFileOfTheFolderTakesTheLinesOfItsRuntimeWithLevels()
    {
        using var temp = new TempFolder();
        // The folder does not exist yet, so opening the log has to create it.
        var folder = new DataFolder(Path.Combine(temp.Path, "not-yet-made"));
        var runtime = new Runtime();
        // Leaving the block disposes the log file, so the line is on disk before it is read.
        using (runtime.LogFile = folder.OpenLogFile())
            Log.Warn("data folder log line " + temp.Path);

        string text = File.ReadAllText(folder.LogFile);
        Assert.Contains("[WARN] data folder log line " + temp.Path, text);
    }

    [Fact]
    public void ABigLogOfEarlierRunsIsMovedAsideAtStart()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        // One byte over the limit, as each x takes a single byte.
        File.WriteAllText(folder.LogFile, new string('x', (int)DataFolder.LogRotateBytes + 1));
        var runtime = new Runtime();
        using (runtime.LogFile = folder.OpenLogFile())
            Log.Info("fresh log " + temp.Path);

        // The full length under the .old name shows that the earlier log was moved, not cut.
        Assert.Equal(DataFolder.LogRotateBytes + 1, new FileInfo(folder.LogFile + ".old").Length);
        Assert.EndsWith("[INFO] fresh log " + temp.Path + "\n", File.ReadAllText(folder.LogFile));
        // The new log starts empty and holds just the line written above.
        Assert.Single(File.ReadAllLines(folder.LogFile));
    }
}
