using System.Diagnostics;
using System.Globalization;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The sound catalogue: the effect clips of "Sounds/Effects" and the music clips of "Sounds/Musics", by
/// clip name (when two files share a name, the one later in name order wins). The recipes are rendered by
/// the synthesizer on worker threads from the moment this object is created (or earlier, see
/// <see cref="Preload"/>, or later, see <see cref="Defer"/>); the first read of <see cref="effects"/> or <see cref="musics"/>
/// waits for the render if it is still running (and starts it if it was held back), so the start-up cost
/// overlaps the creation of the rest of the scene.
/// The catalogue is rendered once per process and resource folder, and never reloaded.
/// </summary>
public class SoundResourcesManager : AResourcesManager
{
    public const string PATH_EFFECTS = "Sounds/Effects";
    public const string PATH_MUSICS = "Sounds/Musics";

    private static readonly Dictionary<string, Render> Renders = new(StringComparer.Ordinal);

    private Render? _render;
    private Dictionary<string, AudioClip>? _effects;
    private Dictionary<string, AudioClip>? _musics;

    /// <summary>Effect clips by name; the first read waits for the render to finish.</summary>
    public Dictionary<string, AudioClip> effects => _effects ?? Take().effects;

    /// <summary>Music clips by name; the first read waits for the render to finish.</summary>
    public Dictionary<string, AudioClip> musics => _musics ?? Take().musics;

    /// <summary>Milliseconds the main thread waited for the render when the catalogue was first read (0 when it was done).</summary>
    public double WaitedMs { get; private set; }

    /// <summary>Milliseconds from the start of the render to its end, on the worker threads.</summary>
    public double RenderMs => _render?.ElapsedMs ?? 0;

    protected override void Awake()
    {
        base.Awake();
        _render = RenderOf(SceneObject.Runtime.Resources.RootFolder, deferred: false);
    }

    /// <summary>
    /// Starts rendering both sound folders under <paramref name="resourceFolder"/> on worker threads, unless
    /// that folder's render already started in this process; the catalogue made later takes its result.
    /// Call it as early as the process can.
    /// </summary>
    public static void Preload(string resourceFolder) => RenderOf(resourceFolder, deferred: false).Begin();

    /// <summary>
    /// Holds back the render of <paramref name="resourceFolder"/> until <see cref="StartDeferred"/> (the desktop calls it
    /// after the first frame, so the synthesizer's threads do not compete with the window and the scene for the
    /// cores), or until a catalogue is first read, whichever comes first. A render that already started goes on.
    /// </summary>
    public static void Defer(string resourceFolder) => RenderOf(resourceFolder, deferred: true);

    /// <summary>Starts every render held back by <see cref="Defer"/>.</summary>
    public static void StartDeferred()
    {
        Render[] all;
        lock (Renders) all = [.. Renders.Values];
        for (int i = 0; i < all.Length; i++) all[i].Begin();
    }

    // The folder's render, made on first use; a render not held back starts at once.
    private static Render RenderOf(string resourceFolder, bool deferred)
    {
        resourceFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(resourceFolder));
        Render? render;
        lock (Renders)
        {
            if (!Renders.TryGetValue(resourceFolder, out render))
            {
                render = new Render(resourceFolder, deferred);
                Renders[resourceFolder] = render;
            }
        }
        if (!render.Deferred) render.Begin();
        return render;
    }

    private (Dictionary<string, AudioClip> effects, Dictionary<string, AudioClip> musics) Take()
    {
        _render ??= RenderOf(SceneObject.Runtime.Resources.RootFolder, deferred: false);
        var clock = Stopwatch.StartNew();
        Dictionary<string, AudioClip>[]? folders = null;
        try
        {
            // The one wait of the game: the catalogue started rendering at start-up, and the first sound needs it.
#pragma warning disable RS0030
            folders = _render.Begin().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[SOUNDMANAGER] the sound catalogue could not be rendered: " + e.Message);
        }
        WaitedMs = clock.Elapsed.TotalMilliseconds;
        _effects = folders?[0] ?? new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        _musics = folders?[1] ?? new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        Log.Info("[" + PATH_EFFECTS + "] : " + _effects.Count.ToString(CultureInfo.InvariantCulture) + " AudioClip load !");
        Log.Info("[" + PATH_MUSICS + "] : " + _musics.Count.ToString(CultureInfo.InvariantCulture) + " AudioClip load !");
        DebugLog("Sounds rendered in " + RenderMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms, waited "
            + WaitedMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        return (_effects, _musics);
    }

    // One render of both folders, shared by every catalogue made on the same resource folder.
    private sealed class Render
    {
        private readonly Lazy<Task<Dictionary<string, AudioClip>[]>> _task;

        public Render(string resourceFolder, bool deferred)
        {
            string[] folders = [Path.Combine(resourceFolder, PATH_EFFECTS), Path.Combine(resourceFolder, PATH_MUSICS)];
            _task = new Lazy<Task<Dictionary<string, AudioClip>[]>>(() => RenderTimed(folders), LazyThreadSafetyMode.ExecutionAndPublication);
            Deferred = deferred;
        }

        /// <summary>Held back until <see cref="Begin"/>.</summary>
        public bool Deferred { get; }

        /// <summary>Starts the render unless it started already; its result.</summary>
        public Task<Dictionary<string, AudioClip>[]> Begin() => _task.Value;

        public double ElapsedMs { get; private set; }

        private async Task<Dictionary<string, AudioClip>[]> RenderTimed(string[] paths)
        {
            var clock = Stopwatch.StartNew();
            var folders = await AudioClips.LoadFoldersAsync(paths).ConfigureAwait(false);
            ElapsedMs = clock.Elapsed.TotalMilliseconds;
            return folders;
        }
    }
}
