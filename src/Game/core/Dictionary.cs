using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>One row of the catalogue's named template tables: a name the game asks for and the template it gets.</summary>
public sealed class Dictionary
{
    public string name = "";

    public SceneObject? template;

    public Dictionary()
    {
    }

    public Dictionary(string name, SceneObject? template)
    {
        this.name = name;
        this.template = template;
    }
}
