namespace CouchMonsters.Engine;

/// <summary>
/// The folder where the game keeps what outlives a run: the preferences file and the log file. A folder
/// given by a setting (the --data-dir option, a test's temporary folder) wins; otherwise it is the user's
/// data folder (XDG_DATA_HOME or ~/.local/share on Linux, the platform's application-data folder
/// elsewhere) with a "CouchMonsters" folder inside.
/// </summary>
public sealed class DataFolder
{
    public const string ApplicationFolderName = "CouchMonsters";
    public const string PreferencesFileName = "preferences.json";
    public const string LogFileName = "couchmonsters.log";
    public const string LockFileName = "couchmonsters.lock";

    /// <summary>A log file bigger than this at start-up is moved to <c>.old</c> before the new run appends.</summary>
    public const long LogRotateBytes = 1024 * 1024;

    /// <summary>Resolves the folder; <paramref name="overridePath"/>, when not empty, is used as it is (made absolute).</summary>
    public DataFolder(string? overridePath = null)
    {
        Path = string.IsNullOrWhiteSpace(overridePath)
            ? DefaultPath()
            : System.IO.Path.GetFullPath(overridePath);
    }

    /// <summary>The absolute folder. It is created on first write, not here.</summary>
    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, PreferencesFileName);

    public string LogFile => System.IO.Path.Combine(Path, LogFileName);

    public string LockFile => System.IO.Path.Combine(Path, LockFileName);

    /// <summary>Sends the shared log to <see cref="LogFile"/> from now on; see <see cref="OpenLogFile"/>.</summary>
    public void OpenLog() => Log.UseFile(OpenLogFile());

    /// <summary>
    /// Opens <see cref="LogFile"/> for appending, a big log of earlier runs moved aside to <c>.old</c> first. Never
    /// throws: a file that cannot be opened gives a closed log file and a line on the console.
    /// </summary>
    public LogFile OpenLogFile()
    {
        try
        {
            Directory.CreateDirectory(Path);
            var info = new FileInfo(LogFile);
            if (info.Exists && info.LinkTarget is null && info.Length > LogRotateBytes) info.MoveTo(LogFile + ".old", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[WARN] Cannot prepare the log file {LogFile}: {StorageErrors.Describe(e, LogFile)}.");
        }
        return Engine.LogFile.Open(LogFile);
    }

    /// <summary>
    /// Takes the lock that says this process uses the folder; null (with the reason in <paramref name="problem"/>)
    /// when another process holds it, see <see cref="DataFolderLock"/>.
    /// </summary>
    public DataFolderLock? TryLock(out string problem) => DataFolderLock.TryTake(this, out problem);

    /// <summary>The user's data folder for this game on this platform.</summary>
    public static string DefaultPath()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return DefaultPath(Environment.GetEnvironmentVariable, home);
    }

    internal static string DefaultPath(Func<string, string?> environment, string home)
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = System.IO.Path.Combine(home, "Library", "Application Support");
        else
            root = XdgDataHome(environment, home);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(root, ApplicationFolderName);
    }

    // XDG rule: an unset, empty or relative XDG_DATA_HOME is ignored in favour of ~/.local/share.
    internal static string XdgDataHome(Func<string, string?> environment, string home)
    {
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return xdg;
        return string.IsNullOrEmpty(home) ? "" : System.IO.Path.Combine(home, ".local", "share");
    }
}
