using System.Diagnostics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Fills the catalogue's icon table from resources/Sprites/Icons: one row per picture, named after its file
/// ("Candy", "Fight", "ButtonHome"...), the names the quests, pickups and buttons ask for.
/// </summary>
public static class GameIcons
{
    public const string FOLDER = "Sprites/Icons";

    private static readonly Lock Gate = new();
    private static (string Root, Task<DictionaryIcon[]> Rows)? _prepared;

    /// <summary>
    /// Starts reading the icons under <paramref name="rootFolder"/> (and copying them into the UI atlas) on a worker
    /// thread, for the next <see cref="Fill"/> of a catalogue whose resources come from that folder; decoding them
    /// is a tenth of a second of the scene's build. A later call replaces a reading not yet taken.
    /// </summary>
    public static void Prepare(string rootFolder)
    {
        string root = Path.GetFullPath(rootFolder);
        lock (Gate)
        {
            _prepared = (root, Task.Factory.StartNew(() => Read(new ResourceLibrary(root).LoadAll<Sprite>(FOLDER)), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default));
        }
    }

    public static void Fill(ResourcesManager catalogue)
    {
        long started = Stopwatch.GetTimestamp();
        var rows = TakePrepared(catalogue.SceneObject.Runtime.Resources.RootFolder) ?? Read(Resources.LoadAll<Sprite>(FOLDER));
        catalogue.icons = rows;
        if (rows.Length == 0) Log.Error($"[ICONS] no icons under {FOLDER}: buttons and quests show none.");
        else Log.Debug($"[ICONS] {rows.Length} icons in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms.");
    }

    // Copied into the UI atlas, so a button's face, rim and icon are drawn in one call.
    private static DictionaryIcon[] Read(List<ResourceEntry<Sprite>> found)
    {
        var rows = new DictionaryIcon[found.Count];
        for (int i = 0; i < found.Count; i++) rows[i] = new DictionaryIcon(found[i].Name, found[i].Value is { } sprite ? UISprites.Pack(sprite, found[i].Name) : null);
        return rows;
    }

    // The rows read ahead from the same folder, once; null when none were (or reading them failed: the caller reads again).
    private static DictionaryIcon[]? TakePrepared(string rootFolder)
    {
        Task<DictionaryIcon[]> rows;
        lock (Gate)
        {
            if (_prepared is not { } prepared || prepared.Root != Path.GetFullPath(rootFolder)) return null;
            _prepared = null;
            rows = prepared.Rows;
        }
        try
        {
#pragma warning disable RS0030 // started at start-up; the scene waits for it here at most once
            return rows.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"[ICONS] reading the icons ahead failed ({e.Message}); reading them again.");
            return null;
        }
    }

    /// <summary>The icon named <paramref name="name"/>, or null (with the catalogue's error line) when there is none.</summary>
    public static Sprite? Get(string name) => BVBehaviour.resourcesManager.GetIcon(name);
}
