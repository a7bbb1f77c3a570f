using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>One row of the catalogue's icon table: a name (a quest kind or a pickup kind) and its sprite.</summary>
public sealed class DictionaryIcon
{
    public string name = "";

    public Sprite? image;

    public DictionaryIcon()
    {
    }

    public DictionaryIcon(string name, Sprite? image)
    {
        this.name = name;
        this.image = image;
    }
}
