using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

public static class BvSceneObjectExtensions
{
    /// <summary>A new object called <paramref name="name"/> under <paramref name="parent"/>, keeping its world placement.</summary>
    public static SceneObject AddChildObject(this SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, true);
        return child;
    }

    /// <summary>A new child object with a <typeparamref name="T"/> on it; an empty name gives the type's name.</summary>
    public static T AddChildObject<T>(this SceneObject parent, string name = "") where T : Component, new()
    {
        var child = parent.AddChildObject(string.IsNullOrEmpty(name) ? typeof(T).Name : name);
        return child.AddComponent<T>();
    }
}
