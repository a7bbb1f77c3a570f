namespace CouchMonsters.Engine;

/// <summary>
/// Loads clips from files: a sound recipe (".json", rendered by the synthesizer), a WAV file (".wav", read by
/// our own parser) or any other format the platform can decode (".ogg" on the desktop, see <see cref="Decoder"/>).
/// A missing or damaged file logs an error and gives no clip; nothing throws.
/// </summary>
public static class AudioClips
{
    /// <summary>Decodes formats the engine does not read itself; the platform sets it. Null headless.</summary>
    public static Func<string, AudioClip?>? Decoder { get; set; }

    /// <summary>The clip in <paramref name="path"/>, named after the file without its extension; null (and an error line) when it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        switch (ext)
        {
            case ".json":
                if (ReadRecipe(path) is not { } recipe) return null;
                try
                {
                    return SoundSynth.Render(recipe, name);
                }
                catch (FormatException e)
                {
                    Log.Error($"Audio: the sound recipe '{path}' is not valid: {e.Message}");
                    return null;
                }
            case ".wav":
                return WavFile.Load(path, name);
            default:
                if (Decoder is { } decode) return decode(path);
                Log.Error($"Audio: no decoder for '{path}' here.");
                return null;
        }
    }

    /// <summary>The recipe in <paramref name="path"/>; null (and an error line) when it cannot be read or is not valid.</summary>
    public static SoundRecipe? ReadRecipe(string path)
    {
        try
        {
            return SoundRecipe.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: cannot read the sound recipe '{path}': {e.Message}");
        }
        catch (FormatException e)
        {
            Log.Error($"Audio: the sound recipe '{path}' is not valid: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Every clip in <paramref name="folder"/> (not its subfolders) by file name without extension, rendered on
    /// worker threads. Files are taken in ordinal name order, so when two share a name (a recipe and a WAV file)
    /// the later one wins. A missing folder logs an error and gives an empty catalogue.
    /// </summary>
    public static Dictionary<string, AudioClip> LoadFolder(string folder) => LoadFolders([folder])[0];

    /// <summary>
    /// <see cref="LoadFolder"/> for several folders at once, one catalogue per folder, in the order given; all
    /// their recipes are rendered in one batch, so a long piece of music in one folder overlaps the other's effects.
    /// </summary>
    public static Dictionary<string, AudioClip>[] LoadFolders(IReadOnlyList<string> folders)
    {
        // The worker threads start up while this thread lists the folders.
        LoadWorkers.Start();
        var result = new Dictionary<string, AudioClip>[folders.Count];
        var files = new List<string>();
        var owner = new List<int>();
        for (int f = 0; f < folders.Count; f++)
        {
            result[f] = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            if (!Directory.Exists(folders[f]))
            {
                Log.Error($"Audio: the sound folder '{folders[f]}' does not exist.");
                continue;
            }
            var inFolder = Directory.GetFiles(folders[f]);
            Array.Sort(inFolder, StringComparer.Ordinal);
            foreach (var file in inFolder)
            {
                files.Add(file);
                owner.Add(f);
            }
        }
        // Each recipe is read and its score worked out on a worker thread; then all are rendered together, cut into
        // jobs across the worker threads. Other files are read beside the recipes.
        var plans = new SoundSynth.RenderPlan?[files.Count];
        var clips = new AudioClip?[files.Count];
        LoadWorkers.For(files.Count, i =>
        {
            if (!Path.GetExtension(files[i]).Equals(".json", StringComparison.OrdinalIgnoreCase)) clips[i] = Load(files[i]);
            else if (ReadRecipe(files[i]) is { } recipe) plans[i] = SoundSynth.TryPrepare(recipe, Path.GetFileNameWithoutExtension(files[i]), files[i]);
        });
        var rendered = SoundSynth.RenderAll(plans);
        for (int i = 0; i < files.Count; i++)
            if ((clips[i] ?? rendered[i]) is { } clip) result[owner[i]][clip.Name] = clip;
        return result;
    }

    /// <summary>
    /// <see cref="LoadFolders"/> on a worker thread. Start it as early as the process can (before the window
    /// opens) and take the result where the catalogue is made: the rendering then overlaps the start-up.
    /// </summary>
    public static Task<Dictionary<string, AudioClip>[]> LoadFoldersAsync(IReadOnlyList<string> folders) => Task.Run(() => LoadFolders(folders));
}
