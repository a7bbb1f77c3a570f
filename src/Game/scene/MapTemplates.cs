using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The map templates, registered under "Maps/Map" + number.</summary>
public static class MapTemplates
{
    public const int COUNT = 1;

    // TODO: the real places (home with its couches, street, arenas, fighting area) arrive with the map templates;
    // until then Map0 is an empty map root so that the home state has a map to place and rebuild.
    public static void Register(TemplateLibrary library)
    {
        for (int i = 0; i < COUNT; i++)
        {
            var template = SceneObject.CreateTemplate("Map" + i);
            template.AddComponent<Map>();
            library.Register(ResourcesManager.PATH_MAP + "Map" + i, template);
        }
    }
}
