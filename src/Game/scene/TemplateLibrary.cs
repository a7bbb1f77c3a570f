using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Templates that the scene code builds, registered under a resource path ("Maps/Map0").</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public static TemplateLibrary Of(Runtime runtime) => runtime.GetService(static _ => new TemplateLibrary());

    public void Register(string path, SceneObject template) => _templates[path] = template;

    public SceneObject? Find(string path) => _templates.TryGetValue(path, out var t) && EngineObject.IsAlive(t) ? t : null;
}
