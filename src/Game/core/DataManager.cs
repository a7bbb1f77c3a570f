using System.Globalization;

namespace CouchMonsters;

/// <summary>
/// The game's store, reachable as <see cref="BVBehaviour.dataManager"/>: empty prefix, version 1. Every game
/// key is stored with "1" appended (CANDIES1, MONSTER_LEVEL51, 5_DEAD1). It also keeps the level counter:
/// 1 plus the number of fights finished, won or lost.
/// </summary>
public class DataManager : ADataManager
{
    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "等级";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const int DEFAULT_LEVEL = 1;

    private const string PREFIX = "";
    private const int VERSION = 1;

    public DataManager() : base(PREFIX, VERSION)
    {
    }

    /// <summary>The name <paramref name="key"/> is saved under (as <see cref="ADataManager.GetKey"/> forms it), for reading a save before the scene exists.</summary>
    public static string StoredKey(string key) => PREFIX + key + VERSION.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level saved in <paramref name="store"/>, read before the scene exists (the start-up's first map); the default when absent or of another type.</summary>
    public static int StoredLevel(CouchMonsters.Engine.PreferencesStore store) => store.GetInt(StoredKey(LEVEL), DEFAULT_LEVEL);

    protected override void Awake()
    {
        base.Awake();
        dataManager = this;
    }

    public int GetLevel() => GetInt(LEVEL, DEFAULT_LEVEL);

    public int NextLevel()
    {
        int level = GetLevel() + 1;
        SetInt(LEVEL, level);
        return level;
    }

    public int PrevLevel()
    {
        int level = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        SetInt(LEVEL, level);
        return level;
    }

    public string GetPseudo() => GetString(PSEUDO, "Player");

    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => GetInt(NUMCHARACTER, -1);

    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => SetInt(NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture), 1);

    /// <summary>Character 0 is always unlocked (this call unlocks it first).</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return GetInt(NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture), 0) == 1;
    }
}
