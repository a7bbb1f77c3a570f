using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A monster's portrait button in the adoption and nursery lists: the portrait inside a ring of the monster's colour. The list wires <see cref="button"/>.</summary>
public class ButtonMonster : BVBehaviour
{
    /// <summary>The portrait.</summary>
    public Image image = null!;

    /// <summary>The ring around the portrait, in the monster's colour.</summary>
    public Image outline = null!;

    public Button button = null!;

    /// <summary>Shows an adoption candidate: its portrait and colour.</summary>
    public void Setup(MonsterAdopt monster)
    {
        image.Sprite = monster.image;
        outline.Color = monster.color;
    }

    /// <summary>Shows a monster of the team: its icon and colour.</summary>
    public void Setup(Monster monster)
    {
        image.Sprite = monster.monsterIcon;
        outline.Color = monster.monsterColor;
    }
}
