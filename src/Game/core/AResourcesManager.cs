using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Base of the resource loaders (the game's catalogue, the toolkit's sound and language catalogues): one item,
/// a numbered series, a whole folder as a name-keyed table, a JSON text, from the packaged resources; and a
/// release of unreferenced resources deferred to the next frame, so that several requests in one frame
/// cause one release.
/// </summary>
public abstract class AResourcesManager : BVBehaviour
{
    public const string LOG_TAG = "[Kelstra - Ressource Loader] ";

    private bool _needUnload;

    /// <summary>How many releases ran; the deferred release is observable through it.</summary>
    public int UnloadCount { get; private set; }

    /// <summary>The packaged resource at <paramref name="path"/> of type T, or null (the loader logs the missing path).</summary>
    public T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>Loads path + startIndex, path + (startIndex + 1), ... until the first one that does not exist; returns them in order.</summary>
    public List<T> LoadIterator<T>(string path, int startIndex) where T : class
    {
        var items = new List<T>();
        for (int i = startIndex; ; i++)
        {
            string itemPath = path + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!Resources.Exists<T>(itemPath)) break;
            var item = Resources.Load<T>(itemPath);
            if (item is null) break;
            items.Add(item);
        }
        Log.Info("[" + path + "] : " + items.Count + " " + typeof(T).Name + " load !");
        return items;
    }

    /// <summary>Every resource of type T under the folder <paramref name="path"/>, keyed by name; a later item with the same name replaces an earlier one.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var entry in Resources.LoadAll<T>(path)) table[entry.Name] = entry.Value;
        Log.Info("[" + path + "] : " + table.Count + " " + typeof(T).Name + " load !");
        return table;
    }

    /// <summary>The text resource <paramref name="file"/> parsed into a T; null with a log line when it is missing (or not valid JSON for T).</summary>
    public T? LoadJson<T>(string file) where T : class
    {
        if (!Resources.Exists<string>(file))
        {
            Log.Error("[JSON]: " + file + " not found !");
            return null;
        }
        return Resources.LoadJson<T>(file);
    }

    /// <summary>Asks for a release of unreferenced resources; it happens on the next frame, once however often it was asked.</summary>
    public void UnloadUnusedAssets() => _needUnload = true;

    public void DebugCheckNbResources(string path, int nb)
    {
    }

    protected void DebugLog(string message)
    {
        var manager = bvManager;
        if (manager != null && (manager.bvConfig.activeLogs & BVLogCategories.KLResourceLoad) != 0)
            Log.Info(LOG_TAG + message);
    }

    protected override void Update()
    {
        if (!_needUnload) return;
        _needUnload = false;
        UnloadCount++;
        Resources.UnloadUnusedAssets();
    }
}
