using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A script with thin accessors to the preferences under the exact key given (no prefix, no version).</summary>
public class Module : BVBehaviour
{
    private PreferencesStore Store => SceneObject.Runtime.Preferences;

    protected int GetInt(string name, int def) => Store.GetInt(name, def);

    protected void SetInt(string name, int value) => Store.SetInt(name, value);

    protected float GetFloat(string name, float def) => Store.GetFloat(name, def);

    protected void SetFloat(string name, float value) => Store.SetFloat(name, value);

    protected string GetString(string name, string def) => Store.GetString(name, def);

    protected void SetString(string name, string value) => Store.SetString(name, value);
}
