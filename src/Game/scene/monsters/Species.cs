using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The overall shape of a species: what its body is and how it stands.</summary>
public enum BodyShape { Blob, Biped, Quadruped, Bird, Fish }

public enum EarShape { None, Round, Pointy, Long, Floppy, Leaf, Antenna, Tuft }

public enum HornShape { None, Nubs, Curved, Single, Antlers, Tusks, Crown }

public enum TailShape { None, Stub, Long, Fluffy, Leaf, Flame, Fin, Bolt, Stinger }

public enum WingShape { None, Feather, Bat, Fairy }

public enum CrestShape { None, Spikes, Tuft, Fin, Cap, Mane, Crown, Shell, Leaves, Coral, Flame, Cloud, Rays }

public enum PatternShape { None, Spots, Stripes, Belly, Mask }

public enum MouthShape { Smile, Frown, Fangs, Beak, Open }

/// <summary>The temper that shows in the eyes (and in the cry, which shares the word).</summary>
public enum Mood { Happy, Playful, Shy, Sleepy, Grumpy, Fierce, Proud }

/// <summary>
/// How a species is built: its shape, its features and its proportions (1 is the usual size of each).
/// An evolved or legendary form is <see cref="Grown"/>: taller, with bolder features.
/// </summary>
public sealed class BodyPlan
{
    public BodyShape body;
    public EarShape ears;
    public HornShape horns;
    public TailShape tail;
    public WingShape wings;
    public CrestShape crest;
    public PatternShape pattern;
    public MouthShape mouth;
    public Mood mood;
    public float eyes = 1f;
    public float head = 1f;
    public float width = 1f;
    public float height = 1f;
    public bool grown;
}

/// <summary>
/// One species of the game, as the table "Data/Species" describes it: its index (its place in the adoption
/// catalogue; an evolved form is its base form's index + 1), a name, its colours, its body plan, the sizes
/// and growth that its monster template carries, and whether it is an evolved or a legendary form.
/// </summary>
public sealed class Species
{
    public int index;
    public string name = "";
    public Color color = Color.White;
    /// <summary>The second colour: markings, belly, crest and the smaller features.</summary>
    public Color accent = Color.White;
    public BodyPlan plan = new();
    public float scale = 1f;
    public float fightScale = 1f;
    public float enemyScale = 0.25f;
    public float growthRate = 0.025f;
    public float maxSize = 1f;
    public bool isEvolution;
    public bool isLegendary;

    /// <summary>The cry's sound name.</summary>
    public string CryName => SpeciesTable.CRY_PREFIX + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => $"{index} {name}";
}
