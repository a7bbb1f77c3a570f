using System.Text.Json;

namespace CouchMonsters.Engine;

/// <summary>One resource found by <see cref="ResourceLibrary.LoadAll{T}(string)"/>: its path (without extension), its name and the value.</summary>
public readonly record struct ResourceEntry<T>(string Path, string Name, T Value);

/// <summary>
/// The packaged resources: files under <see cref="RootFolder"/> and objects that code registers under a
/// path (a map template under "Maps/Map3"). Paths follow <see cref="ResourcePath"/>'s rules. Loading is
/// synchronous and reads the file each time; callers keep what they load. A missing or unreadable
/// resource, or a path that would leave the folder, gives null and one log line naming the path; nothing
/// here throws for bad input.
/// </summary>
public sealed class ResourceLibrary
{
    private static readonly string[] TextExtensions = [".txt", ".json", ".csv", ".xml"];
    private static readonly string[] JsonExtensions = [".json", ".txt"];
    private static readonly string[] BytesExtensions = [".bytes", ".bin", ".txt", ".json", ".csv", ".xml"];
    private static readonly string[] ImageExtensions = [".png"];

    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FileType> _fileTypes = new();
    private string _rootFolder = "";

    /// <summary>Resources from <paramref name="rootFolder"/>, by default the "resources" folder beside the executable.</summary>
    public ResourceLibrary(string? rootFolder = null)
    {
        RootFolder = rootFolder ?? DefaultRootFolder;
        AddFileType(TextExtensions, static (bytes, _) => DecodeText(bytes));
        AddFileType(BytesExtensions, static (bytes, _) => bytes);
        AddFileType(ImageExtensions, static (bytes, path) => PngDecoder.Decode(bytes, ResourcePath.NameOf(path)));
        AddFileType(ImageExtensions, static (bytes, path) =>
        {
            string name = ResourcePath.NameOf(path);
            return new Sprite(PngDecoder.Decode(bytes, name), name);
        });
    }

    public static string DefaultRootFolder => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>The folder that file paths are relative to (absolute; it need not exist).</summary>
    public string RootFolder
    {
        get => _rootFolder;
        set => _rootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }

    /// <summary>How <see cref="LoadJson{T}"/> reads: public fields included, names matched exactly, comments and trailing commas allowed.</summary>
    public JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Teaches <see cref="Load{T}"/> and <see cref="LoadAll{T}(string)"/> to make a T from a file with one of
    /// <paramref name="extensions"/> (tried in order when a path has none). The decoder gets the bytes and
    /// the resource path and returns null when it cannot make sense of them.
    /// </summary>
    public void AddFileType<T>(string[] extensions, Func<byte[], string, T?> decode) where T : class
        => _fileTypes[typeof(T)] = new FileType(extensions, (bytes, path) => decode(bytes, path));

    /// <summary>Makes <paramref name="value"/> (usually a template) loadable under <paramref name="path"/>; a later registration replaces it.</summary>
    public void Register<T>(string path, T value) where T : class
    {
        if (value is null)
        {
            Log.Error($"Resources: nothing to register under \"{path}\".");
            return;
        }
        if (!ResourcePath.TryNormalize(path, allowRoot: false, out string p, out string problem))
        {
            Log.Error($"Resources: cannot register under \"{path}\": {problem}.");
            return;
        }
        _registered[p] = value;
    }

    /// <summary>
    /// Makes what <paramref name="make"/> returns loadable under <paramref name="path"/>, made on the first load
    /// (or <see cref="LoadAll{T}(string)"/>) that reaches it and kept; <see cref="Exists{T}"/> answers without
    /// making it. For templates that cost time to build and may never be asked for. A maker that returns null
    /// or throws reads as missing, with a log line.
    /// </summary>
    public void Register<T>(string path, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (!ResourcePath.TryNormalize(path, allowRoot: false, out string p, out string problem))
        {
            Log.Error($"Resources: cannot register under \"{path}\": {problem}.");
            return;
        }
        _registered[p] = new Deferred(typeof(T), make, p);
    }

    public bool Unregister(string path)
        => ResourcePath.TryNormalize(path, false, out string p, out _) && _registered.Remove(p);

    /// <summary>The template registered under <paramref name="path"/>, or null with a log line.</summary>
    public SceneObject? LoadTemplate(string path) => Load<SceneObject>(path);

    public string? LoadText(string path) => Load<string>(path);

    public byte[]? LoadBytes(string path) => Load<byte[]>(path);

    /// <summary>The resource of type T at <paramref name="path"/>: a registered one first, then a file; null with a log line when there is none.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!Check(path, typeof(T), out string p)) return null;
        if (TryRegistered(p, out T? registered)) return registered;
        if (_fileTypes.TryGetValue(typeof(T), out var type))
        {
            string? file = FindFile(p, type.Extensions);
            if (file is not null) return (T?)Decode(file, p, type, typeof(T));
        }
        Log.Warn($"Resources: \"{p}\" not found ({typeof(T).Name}).");
        return null;
    }

    /// <summary>Reads the text file at <paramref name="path"/> (".json" or ".txt" when no extension is given) into a T; default with a log line when it is missing or is not such JSON.</summary>
    public T? LoadJson<T>(string path)
    {
        if (!Check(path, typeof(T), out string p)) return default;
        string? text = TryRegistered(p, out string? registered) ? registered : null;
        if (text is null)
        {
            string? file = FindFile(p, JsonExtensions);
            if (file is null)
            {
                Log.Warn($"Resources: JSON \"{p}\" not found ({typeof(T).Name}).");
                return default;
            }
            var bytes = ReadBytes(file, p);
            if (bytes is null) return default;
            text = DecodeText(bytes);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Resources: \"{p}\" is not JSON for {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    /// <summary>True when <see cref="Load{T}"/> would find something; logs nothing.</summary>
    public bool Exists<T>(string path) where T : class
    {
        if (!ResourcePath.TryNormalize(path, false, out string p, out _)) return false;
        if (_registered.TryGetValue(p, out var value) && (value is T || value is Deferred { Type: var t } && typeof(T).IsAssignableFrom(t)) && IsUsable(value)) return true;
        return _fileTypes.TryGetValue(typeof(T), out var type) && FindFile(p, type.Extensions) is not null;
    }

    /// <summary>
    /// Every resource of type T under <paramref name="folder"/> (sub-folders included; "" for all), registered
    /// ones and files, ordered by path. Nothing found gives an empty list and a log line.
    /// </summary>
    public List<ResourceEntry<T>> LoadAll<T>(string folder) where T : class
    {
        var list = new List<ResourceEntry<T>>();
        LoadAll(folder, list);
        return list;
    }

    /// <summary>Adds what <see cref="LoadAll{T}(string)"/> finds to <paramref name="into"/> (which it clears first).</summary>
    public void LoadAll<T>(string folder, List<ResourceEntry<T>> into) where T : class
    {
        into.Clear();
        if (!ResourcePath.TryNormalize(folder, allowRoot: true, out string f, out string problem))
        {
            Log.Warn($"Resources: cannot load under \"{folder}\": {problem}.");
            return;
        }
        string prefix = f.Length == 0 ? "" : f + "/";
        var found = new List<(string Path, string File, T Value)>();
        foreach (var (path, registered) in _registered)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var value = registered is Deferred d && typeof(T).IsAssignableFrom(d.Type) ? d.Value : registered;
            if (value is T t && IsUsable(value)) found.Add((path, "", t));
        }
        if (_fileTypes.TryGetValue(typeof(T), out var type)) CollectFiles(f, type, found);
        found.Sort(static (a, b) =>
        {
            int byPath = string.CompareOrdinal(a.Path, b.Path);
            return byPath != 0 ? byPath : string.CompareOrdinal(a.File, b.File);
        });
        foreach (var (path, _, value) in found) into.Add(new ResourceEntry<T>(path, ResourcePath.NameOf(path), value));
        if (into.Count == 0) Log.Warn($"Resources: nothing of type {typeof(T).Name} under \"{f}\".");
    }

    private bool Check(string path, Type type, out string normalized)
    {
        if (ResourcePath.TryNormalize(path, allowRoot: false, out normalized, out string problem)) return true;
        Log.Warn($"Resources: refused \"{path}\" ({type.Name}): {problem}.");
        return false;
    }

    private bool TryRegistered<T>(string path, out T? value) where T : class
    {
        if (_registered.TryGetValue(path, out var found) && found is Deferred d && typeof(T).IsAssignableFrom(d.Type)) found = d.Value;
        if (found is T t && IsUsable(found))
        {
            value = t;
            return true;
        }
        value = null;
        return false;
    }

    // A registered object that was destroyed since reads as missing, like every reference to it.
    private static bool IsUsable(object? value) => value is not null && (value is not EngineObject o || EngineObject.IsAlive(o));

    // A registration made on first use; the maker runs once, whichever thread asks first.
    private sealed class Deferred(Type type, Func<object?> make, string path)
    {
        private readonly Lazy<object?> _value = new(() =>
        {
            try
            {
                var made = make();
                if (made is null) Log.Error($"Resources: the maker of \"{path}\" gave nothing.");
                return made;
            }
            catch (Exception e)
            {
                Log.Error($"Resources: making \"{path}\" failed: {e.Message}");
                return null;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);

        public Type Type => type;

        public object? Value => _value.Value;
    }

    private string? FindFile(string path, string[] extensions)
    {
        string? basePath = ResourcePath.ToFileSystem(_rootFolder, path);
        if (basePath is null) return null;
        if (File.Exists(basePath)) return basePath;
        for (int i = 0; i < extensions.Length; i++)
        {
            string candidate = basePath + extensions[i];
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void CollectFiles<T>(string folder, FileType type, List<(string, string, T)> found) where T : class
    {
        string? directory = ResourcePath.ToFileSystem(_rootFolder, folder);
        if (directory is null || !Directory.Exists(directory)) return;
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot list \"{folder}\": {e.Message}");
            return;
        }
        bool anyExtension = typeof(T) == typeof(byte[]);
        foreach (string file in files)
        {
            string extension = Path.GetExtension(file);
            if (!anyExtension && Array.IndexOf(type.Extensions, extension) < 0) continue;
            string relative = Path.GetRelativePath(_rootFolder, file).Replace(Path.DirectorySeparatorChar, '/');
            string path = relative[..^extension.Length];
            if (Decode(file, path, type, typeof(T)) is T value) found.Add((path, relative, value));
        }
    }

    private static object? Decode(string file, string path, FileType type, Type wanted)
    {
        var bytes = ReadBytes(file, path);
        if (bytes is null) return null;
        object? value;
        try
        {
            value = type.Decode(bytes, path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Resources: \"{path}\" could not be read as {wanted.Name}: {e.Message}");
            return null;
        }
        if (value is null) Log.Error($"Resources: \"{path}\" could not be read as {wanted.Name}.");
        return value;
    }

    private static byte[]? ReadBytes(string file, string path)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    // UTF-8, with or without a byte-order mark.
    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private sealed record FileType(string[] Extensions, Func<byte[], string, object?> Decode);
}
