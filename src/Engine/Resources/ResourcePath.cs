namespace CouchMonsters.Engine;

/// <summary>
/// The rules of resource paths: relative to the resources folder, folders separated by "/", no extension
/// needed. A path may never leave the resources folder: "..", ".", empty folder names, backslashes,
/// drive letters and absolute paths are refused.
/// </summary>
internal static class ResourcePath
{
    /// <summary>
    /// Checks <paramref name="path"/> and gives it without a trailing "/". An empty path (the whole
    /// resources folder) is allowed only when <paramref name="allowRoot"/> is set.
    /// </summary>
    public static bool TryNormalize(string? path, bool allowRoot, out string normalized, out string problem)
    {
        normalized = "";
        if (path is null)
        {
            problem = "no path was given";
            return false;
        }
        string p = path.EndsWith('/') ? path[..^1] : path;
        if (p.Length == 0)
        {
            problem = allowRoot ? "" : "the path is empty";
            return allowRoot;
        }
        if (p[0] == '/' || p.Contains(':') || Path.IsPathRooted(p))
        {
            problem = "an absolute path leaves the resources folder";
            return false;
        }
        if (p.Contains('\\'))
        {
            problem = "folders are separated by '/', not '\\'";
            return false;
        }
        if (p.Contains('\0'))
        {
            problem = "the path holds a NUL character";
            return false;
        }
        int start = 0;
        while (start <= p.Length)
        {
            int end = p.IndexOf('/', start);
            if (end < 0) end = p.Length;
            var segment = p.AsSpan(start, end - start);
            if (segment.Length == 0)
            {
                problem = "the path has an empty folder name";
                return false;
            }
            if (segment is "." or "..")
            {
                problem = "'.' and '..' may not appear in a resource path";
                return false;
            }
            start = end + 1;
        }
        normalized = p;
        problem = "";
        return true;
    }

    /// <summary>The file-system path of a checked resource path under <paramref name="root"/>; null if it would land outside.</summary>
    public static string? ToFileSystem(string root, string normalized)
    {
        string full = Path.GetFullPath(Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar)));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (full == root || full.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return full;
        return null;
    }

    /// <summary>The last folder name of a checked path: "Maps/Map3" gives "Map3".</summary>
    public static string NameOf(string normalized)
    {
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? normalized : normalized[(slash + 1)..];
    }
}
