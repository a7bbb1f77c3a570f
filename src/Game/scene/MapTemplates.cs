using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The map templates, registered with the resources under "Maps/Map" + number.</summary>
public static class MapTemplates
{
    public const int COUNT = 6;

    // TODO: the real places (home with its couches, street, arenas, fighting area) arrive with the map templates;
    // until then each map is a root with its nursery so that the home state has a map to place and rebuild.
    public static void Register()
    {
        for (int i = 0; i < COUNT; i++)
        {
            var template = SceneObject.CreateTemplate("Map" + i);
            var map = template.AddComponent<Map>();
            map.nursery = new SceneObject("Nursery", template.Transform);
            map.nursery.SetActive(false);
            Resources.Register(ResourcesManager.PATH_MAP + "Map" + i, template);
        }
    }
}
