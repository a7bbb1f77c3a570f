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
    // it is built, and a copy is made in the runtime that asks for it. The map shown first is built when the
    // game asks for it; the others follow on a background thread, so a later map is ready when it is wanted.
    private static readonly Lazy<SceneObject>[] Maps = MakeMaps();
    private static readonly Lazy<(string Path, SceneObject Template)[]> Arenas = new(BuildArenas, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int _backgroundStarted;

    /// <summary>Registers every template with the engine's resource loader; maps are built when first loaded. Runs when the scene is built.</summary>
    public static void Register()
    {
        for (int i = 0; i < Maps.Length; i++)
        {
            var map = Maps[i];
            Resources.RegisterDeferred(MapPath(i), () => Loaded(map));
        }
        var arenas = Arenas.Value;
        for (int i = 0; i < arenas.Length; i++) Resources.Register(arenas[i].Path, arenas[i].Template);
    }

    /// <summary>Whether map <paramref name="number"/> has been built in this process (by a load or in the background).</summary>
    public static bool IsBuilt(int number) => number >= 0 && number < Maps.Length && Maps[number].IsValueCreated;

    private static string MapPath(int number) => ResourcesManager.PATH_MAP + "Map" + number.ToString(CultureInfo.InvariantCulture);

    private static SceneObject Loaded(Lazy<SceneObject> map)
    {
        var template = map.Value;
        StartBackgroundBuild();
        return template;
    }

    // After the first map the game asks for, the rest are built on a thread of their own at low priority.
    private static void StartBackgroundBuild()
    {
        if (Interlocked.Exchange(ref _backgroundStarted, 1) != 0) return;
        var thread = new Thread(BuildRest) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "map templates" };
        thread.Start();
    }

    private static void BuildRest()
    {
        // Scene objects are made in the current runtime of their thread: this one has its own, which no frame runs.
        _ = new Runtime();
        for (int i = 0; i < Maps.Length; i++)
        {
            try
            {
                _ = Maps[i].Value;
            }
            catch (Exception e)
            {
                Log.Error($"MapTemplates: building map {i} in the background failed: {e.Message}");
            }
        }
    }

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
