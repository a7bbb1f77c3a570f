using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// One species of the adoption catalogue: its index (the same number as <see cref="Monster.index"/>), its
/// portrait, the template every monster of the species is copied from, its colour and its flags. An evolved
/// form has its base form's index + 1; the legendary species are 56, 57 and 58.
/// </summary>
public sealed class MonsterAdopt
{
    public int index;

    /// <summary>Portrait for the candidate button; copied into the monster's icon when the team is set up.</summary>
    public Sprite? image;

    private readonly Func<int, Monster?>? _make;
    private Monster? _monster;

    public MonsterAdopt()
    {
    }

    /// <summary>An entry whose template <paramref name="make"/> makes from the index the first time it is asked for.</summary>
    public MonsterAdopt(Func<int, Monster?> make) => _make = make;

    /// <summary>The species' template.</summary>
    public Monster monster
    {
        get => _monster ??= _make?.Invoke(index)!;
        set => _monster = value;
    }

    /// <summary>Egg tint and button outline colour; copied into the monster's colour when the team is set up.</summary>
    public Color color = Color.White;

    /// <summary>An evolved form, never offered as a candidate.</summary>
    public bool isEvolution;

    /// <summary>A legendary species, never offered as a normal candidate.</summary>
    public bool isLegendary;
}
