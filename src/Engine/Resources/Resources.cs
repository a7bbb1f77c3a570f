namespace CouchMonsters.Engine;

/// <summary>The resources of the current runtime; see <see cref="ResourceLibrary"/> for the path rules and what a miss gives.</summary>
public static class Resources
{
    public static ResourceLibrary Library => Runtime.Current.Resources;

    public static T? Load<T>(string path) where T : class => Library.Load<T>(path);
    public static SceneObject? LoadTemplate(string path) => Library.LoadTemplate(path);
    public static string? LoadText(string path) => Library.LoadText(path);
    public static byte[]? LoadBytes(string path) => Library.LoadBytes(path);
    public static T? LoadJson<T>(string path) => Library.LoadJson<T>(path);
    public static List<ResourceEntry<T>> LoadAll<T>(string folder) where T : class => Library.LoadAll<T>(folder);
    public static bool Exists<T>(string path) where T : class => Library.Exists<T>(path);
    /// <summary>
    /// Lets go of loaded resources that nothing references any more. The library keeps no cache (every load reads
    /// afresh and callers keep what they use), so this only asks the runtime for a young, non-blocking collection.
    /// </summary>
    public static void UnloadUnusedAssets() => GC.Collect(0, GCCollectionMode.Optimized, blocking: false);

    public static void Register<T>(string path, T value) where T : class => Library.Register(path, value);

    /// <summary>Registers a resource made on first use; see <see cref="ResourceLibrary.Register{T}(string, Func{T})"/>.</summary>
    public static void RegisterDeferred<T>(string path, Func<T> make) where T : class => Library.Register(path, make);
}
