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

    // PERF: building all the templates takes about half a second, so it happens once per process and every
    // runtime registers the same templates: a template takes part in no lifecycle, nothing changes it after
    // it is built, and a copy is made in the runtime that asks for it.
    private static readonly Lazy<(string Path, SceneObject Template)[]> Built = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Registers every template with the engine's resource loader (building them on the first call of the process). Runs when the scene is built.</summary>
    public static void Register()
    {
        var built = Built.Value;
        for (int i = 0; i < built.Length; i++) Resources.Register(built[i].Path, built[i].Template);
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

    private static (string, SceneObject)[] BuildAll()
    {
        var built = new List<(string, SceneObject)>();
        for (int i = 0; i < COUNT; i++)
        {
            var theme = MapThemes.All[i % MapThemes.All.Length];
            var template = MapBuilder.Build(i, theme);
            MapAtmosphere.AddTo(template, theme);
            built.Add((ResourcesManager.PATH_MAP + "Map" + i.ToString(CultureInfo.InvariantCulture), template));
        }
        for (int i = 0; i < ArenaBuilder.ArenaElements.Length; i++)
        {
            var element = ArenaBuilder.ArenaElements[i];
            built.Add((PATH_COLOSSEUM + element, ArenaBuilder.Colosseum(element)));
            built.Add((PATH_ARENA + element, ArenaBuilder.Area(element)));
        }
        return [.. built];
    }
}
