using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The resource catalogue, reachable as <see cref="BVBehaviour.resourcesManager"/>: the named tables of
/// templates, effects, arenas, colosseums and icons that the scene fills, looked up by exact name; and the
/// choice of the map to play. Map templates Maps/Map0, Maps/Map1, ... are loaded on first use and kept.
/// </summary>
public class ResourcesManager : AResourcesManager
{
    public const string PATH_MAP = "Maps/";

    /// <summary>A map to try in the scene; nothing in the game reads it.</summary>
    public Map? forceMap;

    /// <summary>Lowest map number the random choice may return.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Templates of props and pickups ("Candy", "CandyDroppable", "BadgeWood", "Egg", ...).</summary>
    public Dictionary[] templates = [];

    /// <summary>Effect templates ("CandyEffect", "PuffEffect", "HitEffect", ...).</summary>
    public Dictionary[] FX = [];

    /// <summary>Arena area templates, one per element name ("Wood", "Water", "Rock").</summary>
    public Dictionary[] arena = [];

    /// <summary>Colosseum templates, one per element name ("Wood", "Water", "Rock").</summary>
    public Dictionary[] colosseum = [];

    /// <summary>Icons named after the quest kinds and the pickup kinds.</summary>
    public DictionaryIcon[] icons = [];

    /// <summary>Number of map templates (Maps/Map0 up to Maps/Map(numberMaps - 1)).</summary>
    public int numberMaps = 1;

    /// <summary>The map template chosen last; rebuilt on every return home until a won fight clears it.</summary>
    [NotCopied] public Map? mapLast;

    private Map?[] _maps = [];

    protected override void Awake()
    {
        base.Awake();
        resourcesManager = this;
        _maps = new Map?[Math.Max(numberMaps, 0)];
    }

    /// <summary>The template named <paramref name="name"/> in <see cref="templates"/>; null and a log line when there is none.</summary>
    public SceneObject? GetTemplate([TemplateName(nameof(templates))] string name) => Find(templates, name, nameof(templates));

    /// <summary>The effect template named <paramref name="name"/> in <see cref="FX"/>; null and a log line when there is none.</summary>
    public SceneObject? GetFX([TemplateName(nameof(FX))] string name) => Find(FX, name, nameof(FX));

    /// <summary>The arena area template of the element named <paramref name="name"/>; null and a log line when there is none.</summary>
    public SceneObject? GetArena([TemplateName(nameof(arena))] string name) => Find(arena, name, nameof(arena));

    /// <summary>The colosseum template of the element named <paramref name="name"/>; null and a log line when there is none.</summary>
    public SceneObject? GetColosseum([TemplateName(nameof(colosseum))] string name) => Find(colosseum, name, nameof(colosseum));

    /// <summary>The icon named <paramref name="name"/> in <see cref="icons"/>; null and a log line when there is none.</summary>
    public Sprite? GetIcon([TemplateName(nameof(icons))] string name)
    {
        var table = icons ?? [];
        for (int i = 0; i < table.Length; i++)
        {
            var entry = table[i];
            if (entry != null && string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.image;
        }
        LogMissing(name, nameof(icons));
        return null;
    }

    /// <summary>
    /// The map template to play next: the last one while it is set; else the map of the current level
    /// (level 1 plays map 0), or, past the last map, a random one from <see cref="ignoreFirstMapRandom"/> on.
    /// </summary>
    public Map? GetMap()
    {
        if (mapLast != null) return mapLast;
        if (_maps.Length == 0)
        {
            Log.Error("ResourcesManager: no map templates are configured (numberMaps is 0).");
            return null;
        }
        int n = dataManager.GetLevel() - 1;
        if (n >= _maps.Length) n = GameRandom.Shared.Range(ignoreFirstMapRandom, _maps.Length);
        mapLast = GetMap(n);
        return mapLast;
    }

    private Map? GetMap(int n)
    {
        int i = ((n % _maps.Length) + _maps.Length) % _maps.Length;
        if (_maps[i] == null)
        {
            var path = PATH_MAP + "Map" + i.ToString(CultureInfo.InvariantCulture);
            var template = Load<SceneObject>(path);
            if (template != null)
            {
                _maps[i] = template.GetComponent<Map>();
                if (_maps[i] == null) Log.Error($"ResourcesManager: the template \"{path}\" has no Map on its root.");
            }
        }
        return _maps[i];
    }

    private static SceneObject? Find(Dictionary[]? table, string name, string tableName)
    {
        if (table != null)
        {
            for (int i = 0; i < table.Length; i++)
            {
                var entry = table[i];
                if (entry != null && string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.template;
            }
        }
        LogMissing(name, tableName);
        return null;
    }

    private static void LogMissing(string name, string tableName)
        => Log.Error($"ResourcesManager: \"{name}\" is not in the {tableName} table.");
}
