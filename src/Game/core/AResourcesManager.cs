using System.Globalization;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Base of the resource catalogues (the game's, the toolkit's sounds and languages): loading from the
/// packaged resources by path (one item, a numbered series, a whole folder as a name-keyed table, a JSON
/// text) and a deferred release of resources that nothing references any more. Loads are synchronous, on
/// the main thread; a miss gives none and a log line, never an exception.
/// </summary>
public abstract class AResourcesManager : BVBehaviour
{
    private bool _needUnload;

    private ResourceLibrary Library => SceneObject.Runtime.Resources;

    /// <summary>Runs every frame: carries out a release asked for on an earlier frame, once however often it was asked.</summary>
    protected override void Update()
    {
        if (!_needUnload) return;
        _needUnload = false;
        // The resource library keeps no loaded copies (each load reads the file and the caller owns the
        // result), so what nothing references any more is garbage: a collection releases it.
        GC.Collect();
        DebugLog("Unused resources released");
    }

    /// <summary>The packaged resource at <paramref name="path"/> of type T, or none (with a log line).</summary>
    public T? Load<T>(string path) where T : class => Library.Load<T>(path);

    /// <summary>
    /// <paramref name="path"/> followed by <paramref name="startIndex"/>, then the next number, and so on, up
    /// to the first one that does not exist; the items in order.
    /// </summary>
    public List<T> LoadIterator<T>(string path, int startIndex) where T : class
    {
        var items = new List<T>();
        var library = Library;
        for (int i = startIndex; ; i++)
        {
            var itemPath = path + i.ToString(CultureInfo.InvariantCulture);
            if (!library.Exists<T>(itemPath)) break;
            var item = library.Load<T>(itemPath);
            if (item is null) break;
            items.Add(item);
        }
        Log.Info("[" + path + "] : " + items.Count.ToString(CultureInfo.InvariantCulture) + " " + typeof(T).Name + " load !");
        return items;
    }

    /// <summary>Every resource of type T under the folder <paramref name="path"/>, by name; a later item with the same name replaces an earlier one.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        var entries = Library.LoadAll<T>(path);
        for (int i = 0; i < entries.Count; i++) table[entries[i].Name] = entries[i].Value;
        Log.Info("[" + path + "] : " + table.Count.ToString(CultureInfo.InvariantCulture) + " " + typeof(T).Name + " load !");
        return table;
    }

    /// <summary>The text resource <paramref name="file"/> parsed into a T; none when it is missing (logged) or is not such JSON (logged by the loader).</summary>
    public T? LoadJson<T>(string file)
    {
        if (!Library.Exists<string>(file))
        {
            Log.Warn("[JSON]: " + file + " not found !");
            return default;
        }
        return Library.LoadJson<T>(file);
    }

    /// <summary>Asks for the release of unreferenced resources; it happens on the next frame, once per frame at most.</summary>
    public void UnloadUnusedAssets() => _needUnload = true;

    /// <summary>Does nothing; kept for the callers that count resources in development.</summary>
    public void DebugCheckNbResources(string path, int nb)
    {
    }

    /// <summary>Writes a resource-loader line, only when the toolkit's resource-loading logs are switched on.</summary>
    protected void DebugLog(string message)
    {
        var root = BVManager.instance;
        if (root == null || (root.bvConfig.activeLogs & BVLogCategories.KLResourceLoad) == 0) return;
        Log.Info("[Kelstra - Ressource Loader] " + message);
    }
}
