using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The resource catalogue, reachable as <see cref="BVBehaviour.resourcesManager"/>. Here: the choice of the
/// map to play. Map templates Maps/Map0, Maps/Map1, ... are loaded on first use and kept.
/// </summary>
public class ResourcesManager : AResourcesManager
{
    public const string PATH_MAP = "Maps/";

    /// <summary>Lowest map number the random choice may return.</summary>
    public int ignoreFirstMapRandom;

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
            // TODO: load through the engine's resource loader once it lands; the scene's template library stands in.
            var path = PATH_MAP + "Map" + i.ToString(CultureInfo.InvariantCulture);
            var template = TemplateLibrary.Of(SceneObject.Runtime).Find(path);
            _maps[i] = template?.GetComponent<Map>();
            if (_maps[i] == null) Log.Error($"ResourcesManager: map template '{path}' was not found.");
        }
        return _maps[i];
    }
}
