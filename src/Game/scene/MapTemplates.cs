using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The game's places, built by code: the map templates "Maps/Map0" to "Maps/Map5" (a village, a beach, a
/// forest, a snowy town, a desert market, a city at dusk), and for each arena element (Wood, Water, Rock) a
/// colosseum "Colosseums/" + element and an arena area "Arenas/" + element. All are templates: nothing in
/// them runs until the game copies them.
/// </summary>
public static class MapTemplates
{
    public const int COUNT = 6;

    public const string PATH_ARENA = "Arenas/";
    public const string PATH_COLOSSEUM = "Colosseums/";

    // PERF: a map takes 35 to 50 ms to build, so each template is built once per process, on first use, and
    // every runtime registers the same ones: a template takes part in no lifecycle, nothing changes it after
    // it is built, and a copy is made in the runtime that asks for it. A map is built when the game first asks
    // for it (the level's map before the first frame, the next one as a won fight leads there): building
    // the others ahead would hold their geometry in memory for maps a session may never reach.
    private static readonly Lazy<SceneObject>[] Maps = MakeMaps();
    private static readonly Lazy<(string Path, SceneObject Template)[]> Arenas = new(BuildArenas, LazyThreadSafetyMode.ExecutionAndPublication);

    // Template builds run deep (a map nests pieces in pieces): a worker gets the main thread's stack.
    private const int WORKER_STACK = 8 * 1024 * 1024;

    /// <summary>
    /// Starts building the arena templates on a worker thread, so that <see cref="Register"/> finds them made. Each
    /// template is still built once: asking for one that is being built waits for it, and a failed build is
    /// reported when the game asks for it, as without this call.
    /// </summary>
    public static void PrepareArenas() => Warm("arena templates", () => _ = Arenas.Value);

    /// <summary>As <see cref="PrepareArenas"/>, for map <paramref name="number"/> (the one the first frame shows; null or out of range: none).</summary>
    public static void PrepareMap(int? number)
    {
        if (number is not (>= 0 and < COUNT)) return;
        var map = Maps[number.Value];
        Warm("map " + number.Value.ToString(CultureInfo.InvariantCulture), () => _ = map.Value);
    }

    /// <summary>The map the game opens on at <paramref name="level"/>, as the catalogue chooses it (level 1 plays map 0); null past the last map, where it is drawn at random.</summary>
    public static int? FirstMapOf(int level)
    {
        int n = level - 1;
        return n < COUNT ? ((n % COUNT) + COUNT) % COUNT : null;
    }

    private static void Warm(string what, Action build)
    {
        var thread = new Thread(() =>
        {
            // Templates belong to no scene: a runtime of this thread's own is all their objects need.
            _ = new Runtime();
            try
            {
                build();
                StartupTimes.Mark(what + " built");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Debug($"MapTemplates: building the {what} ahead failed ({e.Message}); it is reported when the game asks for it.");
            }
        }, WORKER_STACK)
        { IsBackground = true, Name = "template build" };
        thread.Start();
    }

    /// <summary>Registers every template with the engine's resource loader; maps are built when first loaded. Runs when the scene is built.</summary>
    public static void Register()
    {
        for (int i = 0; i < Maps.Length; i++)
        {
            var map = Maps[i];
            Resources.RegisterDeferred(MapPath(i), () => map.Value);
        }
        var arenas = Arenas.Value;
        for (int i = 0; i < arenas.Length; i++) Resources.Register(arenas[i].Path, arenas[i].Template);
    }

    private static string MapPath(int number) => ResourcesManager.PATH_MAP + "Map" + number.ToString(CultureInfo.InvariantCulture);

    private static Lazy<SceneObject>[] MakeMaps()
    {
        var maps = new Lazy<SceneObject>[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            int number = i;
            maps[i] = new Lazy<SceneObject>(() => BuildMap(number), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return maps;
    }

    private static SceneObject BuildMap(int number)
    {
        var theme = MapThemes.All[number % MapThemes.All.Length];
        var template = MapBuilder.Build(number, theme);
        MapAtmosphere.AddTo(template, theme);
        return template;
    }

    /// <summary>
    /// The arena areas and the colosseums by element name ("Wood", "Water", "Rock"), as rows of the catalogue's
    /// arena and colosseum tables. Reads what <see cref="Register"/> put in the current runtime's resources;
    /// a missing one is left out with a log line.
    /// </summary>
    public static (Dictionary[] arena, Dictionary[] colosseum) ArenaTables()
    {
        var arena = new List<Dictionary>();
        var colosseum = new List<Dictionary>();
        for (int i = 0; i < ArenaBuilder.ArenaElements.Length; i++)
        {
            string name = ArenaBuilder.ArenaElements[i].ToString();
            if (Find(PATH_ARENA + name) is { } a) arena.Add(new Dictionary(name, a));
            if (Find(PATH_COLOSSEUM + name) is { } c) colosseum.Add(new Dictionary(name, c));
        }
        return ([.. arena], [.. colosseum]);
    }

    /// <summary>Fills the catalogue's arena and colosseum tables with <see cref="ArenaTables"/>; before the first frame, so the first map copy finds its colosseum.</summary>
    public static void FillArenaTables(ResourcesManager catalogue)
    {
        var (arena, colosseum) = ArenaTables();
        catalogue.arena = arena;
        catalogue.colosseum = colosseum;
    }

    private static SceneObject? Find(string path)
    {
        if (Resources.Exists<SceneObject>(path)) return Resources.LoadTemplate(path);
        Log.Error($"MapTemplates: nothing is registered under \"{path}\".");
        return null;
    }

    private static (string, SceneObject)[] BuildArenas()
    {
        var built = new List<(string, SceneObject)>();
        for (int i = 0; i < ArenaBuilder.ArenaElements.Length; i++)
        {
            var element = ArenaBuilder.ArenaElements[i];
            built.Add((PATH_COLOSSEUM + element, ArenaBuilder.Colosseum(element)));
            built.Add((PATH_ARENA + element, ArenaBuilder.Area(element)));
        }
        return [.. built];
    }
}
