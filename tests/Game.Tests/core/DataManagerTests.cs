/*
 * Checks how the save store turns typed values into raw preferences and back. DataManagerTests
 * writes through Store and reads Preferences under the stored key, or the other way round.
 * DamagedSaveTests puts values of the wrong type in the raw entries, starts the game, plays to a
 * win and checks the defaults, the repaired entries and the logged errors. Both depend on one
 * rule: the stored name is the key followed by the version, "1".
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class DataManagerTests : GameHarness
{
    /// <summary>
    /// Build without a Step leaves the game in its None state, so these tests work on the store
    /// before the first frame has run.
    /// </summary>
    public DataManagerTests() => Build();

    /// <summary>
    /// The version is appended as text, even to a key that ends in a digit: "MONSTER_LEVEL5" is
    /// stored as "MONSTER_LEVEL51". Reading the raw entry back shows that SetInt goes through the
    /// same rule as GetKey.
    /// </summary>
    [Theory]
    [InlineData("CANDIES", "CANDIES1")]
    [InlineData("12_DEAD", "12_DEAD1")]
    [InlineData("MONSTER_LEVEL5", "MONSTER_LEVEL51")]
    [InlineData(DataManager.LEVEL, "等级1")]
    public void KeysGetTheVersionAppended(string key, string stored)
    {
        Assert.Equal(stored, Store.GetKey(key));
        Store.SetInt(key, 7);
        Assert.Equal(7, Preferences.GetInt(stored));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void BoolIsTrueOnlyForOne(int stored, bool expected)
    {
        Preferences.SetInt("12_DEAD1", stored);
        // The default passed here is true, so a false result for 0, 2 and -1 comes from the stored
        // value. The default counts only while the key is absent.
        Assert.Equal(expected, Store.GetBool("12_DEAD", true));
    }

    [Fact]
    public void BoolsAreStoredAsOneOrZeroAndDefaultWhenAbsent()
    {
        Assert.True(Store.GetBool("5_DEAD", true));
        Assert.False(Store.GetBool("5_DEAD", false));
        Store.SetBool("5_DEAD", true);
        Assert.Equal(1, Preferences.GetInt("5_DEAD1"));
        Store.SetBool("5_DEAD", false);
        Assert.Equal(0, Preferences.GetInt("5_DEAD1"));
    }

    [Fact]
    public void MonsterTeamAbsenceIsKnownApartFromAnEmptyTeam()
    {
        // An absent key and a stored empty team both read as an empty array, so only HasKey can
        // tell a player who has no team yet from one who emptied it.
        Assert.Empty(Store.GetArray<int>("MONSTER_TEAM", "[]"));
        Assert.False(Store.HasKey("MONSTER_TEAM"));

        Store.SetArray("MONSTER_TEAM", Array.Empty<int>());
        Assert.True(Store.HasKey("MONSTER_TEAM"));
        Assert.Empty(Store.GetArray<int>("MONSTER_TEAM", "[]"));

        Store.SetArray("MONSTER_TEAM", new[] { 0, 4, 7 });
        Assert.Equal("[0,4,7]", Preferences.GetString("MONSTER_TEAM1"));
        Assert.Equal([0, 4, 7], Store.GetArray<int>("MONSTER_TEAM", "[]"));
        // Reading accepts spaces and line breaks inside the array, although writing produces none.
        Preferences.SetString("MONSTER_TEAM1", " [ 3 ,\n 1 ] ");
        Assert.Equal([3, 1], Store.GetArray<int>("MONSTER_TEAM", "[]"));
    }

    [Fact]
    public void ObjectsRoundTripAsCompactJson()
    {
        Store.SetObject("POINT", new SavedPoint { x = 2, name = "a" });
        Assert.Equal("{\"x\":2,\"name\":\"a\"}", Preferences.GetString("POINT1"));
        var back = Store.GetObject<SavedPoint>("POINT", "{}");
        Assert.Equal((2, "a"), (back.x, back.name));
    }

    [Fact]
    public void LevelCounterMovesByOneAndNeverBelowOne()
    {
        Assert.Equal(1, Store.GetLevel());
        // Stepping back from level 1 stays at 1 and leaves that 1 in the store. Two steps forward
        // then give 2 and 3, and one back gives 2.
        Assert.Equal(1, Store.PrevLevel());
        Assert.Equal(1, Preferences.GetInt("等级1"));
        Assert.Equal(2, Store.NextLevel());
        Assert.Equal(3, Store.NextLevel());
        Assert.Equal(2, Store.PrevLevel());
        Assert.Equal(2, Store.GetLevel());
    }

    [Fact]
    public void PseudoAndCharacters()
    {
        Assert.Equal("Player", Store.GetPseudo());
        Assert.Equal(-1, Store.GetNumCharacter());
        Store.SetPseudo("Kim");
        Store.SetNumCharacter(3);
        Assert.Equal(("Kim", 3), (Store.GetPseudo(), Store.GetNumCharacter()));

        // Character 0 counts as unlocked without any call to unlock it, whereas character 2 needs
        // one.
        Assert.True(Store.IsUnlockNumCharacter(0));
        Assert.False(Store.IsUnlockNumCharacter(2));
        Store.UnlockNumCharacter(2);
        Assert.True(Store.IsUnlockNumCharacter(2));
        // The raw name is made of NUMCHARACTER, the character 2 and the version 1.
        Assert.Equal(1, Preferences.GetInt("NUMCHARACTER21"));
    }

    [Fact]
    public void DeleteAllOnlyWhenForced()
    {
        Store.SetInt("CANDIES", 3);
        // Written raw and without the version, this entry shows that a forced delete empties the
        // whole of the preferences and not just versioned keys.
        Preferences.SetInt("BV_PLAYER_LAUNCH_COUNT", 4);

        Store.DeleteAll(false);
        Assert.Equal(3, Store.GetInt("CANDIES", 0));

        Store.DeleteAll(true);
        Assert.Equal(0, Preferences.Count);
    }

    /// <summary>
    /// The rows are JSON that breaks off, an element of the wrong type, a null and an object in
    /// place of an array. Each ends in the default "[]", and the error names the stored key,
    /// version included.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("[1,\"two\"]")]
    [InlineData("null")]
    [InlineData("{\"a\":1}")]
    public void ADamagedArrayGivesTheDefaultAndAnErrorNamingTheKey(string damaged)
    {
        Preferences.SetString("MONSTER_TEAM1", damaged);

        var team = Store.GetArray<int>("MONSTER_TEAM", "[]");

        Assert.Empty(team);
        Assert.Contains(Errors(), e => e.Contains("MONSTER_TEAM1", StringComparison.Ordinal));
    }

    [Fact]
    public void JsonUtilityArrayWritesAndReadsBareArrays()
    {
        Assert.Equal("[0,4,7]", JsonUtilityArray.ToJson(new[] { 0, 4, 7 }));
        Assert.Equal("[]", JsonUtilityArray.ToJson(Array.Empty<int>()));
        Assert.Equal(["a", "b"], JsonUtilityArray.FromJson<string>("[\"a\",\"b\"]"));
        // Unlike Store.GetArray, this helper has no default to fall back on, so the parse error
        // reaches the caller.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtilityArray.FromJson<int>("[oops"));
    }

    /// <summary>
    /// The round trip compares exact text, so it depends on the names of these public fields and on
    /// their order.
    /// </summary>
    public class SavedPoint
    {
        public int x;
        public string name = "";
    }
}

/// <summary>
/// Does not build in a constructor as DataManagerTests does, because the damaged entries have to be
/// in place before Start loads them.
/// </summary>
public class DamagedSaveTests : GameHarness
{
    // Every key of the game's save table (with a monster index of 5 and character number 0).
    private static readonly string[] IntKeys =
    [
        "CANDIES", "COOKIES", "MONEY", "BOOSTS", "SHIELDS", "MONSTER_LEVEL5", "MONSTER_LOVE5", "5_DEAD",
        "ARENA_ELEMENT", "QUEST_INDEX", "CURRENT_QUEST_VALUE", DataManager.LEVEL, DataManager.NUMCHARACTER, "NUMCHARACTER0",
    ];

    private static readonly string[] FloatKeys = ["MONSTER_XP5", "ADOPT"];

    [Fact]
    public void ASaveOfTextWhereNumbersBelongStartsTheGameWithDefaultsAndNamesTheKeys()
    {
        // Preferences does not apply the key rule, so the version is added by hand. PSEUDO gets
        // the opposite damage, a number where text belongs.
        foreach (var key in IntKeys.Concat(FloatKeys)) Preferences.SetString(key + "1", "garbage{");
        Preferences.SetString("MONSTER_TEAM1", "garbage{");
        Preferences.SetInt("PSEUDO1", 12);

        Start();
        Game.state = Game.States.Playing;
        Step(3);

        Assert.Equal(Game.States.Playing, Game.state);
        Assert.Equal(1, Store.GetLevel());
        // The player's load writes each currency back through its setter, and the quest row its progress, so a
        // damaged one is repaired as 0.
        string[] currencies = ["CANDIES", "COOKIES", "MONEY", "BOOSTS", "SHIELDS", "CURRENT_QUEST_VALUE"];
        // The default of -9 tells the two cases apart: -9 means that the entry is still
        // unreadable, and 0 that the game has written a number over it.
        foreach (var key in IntKeys) Assert.Equal(currencies.Contains(key) ? 0 : -9, Store.GetInt(key, -9));
        // The adoption screen loads its value with a first launch's 1 and stores it back, so a damaged one is repaired as 1.
        foreach (var key in FloatKeys) Assert.Equal(key == "ADOPT" ? 1f : -9f, Store.GetFloat(key, -9f));
        Assert.False(Store.GetBool("5_DEAD", false));
        Assert.Empty(Store.GetArray<int>("MONSTER_TEAM", "[]"));
        Assert.Equal("Player", Store.GetPseudo());
        // The damaged level reads as 1, so a win stores 2 and replaces the text with a number.
        Game.Win();
        Assert.Equal(2, Store.GetLevel());

        // The errors are collected after the reads above, so a key counts as named whether the
        // game or this test met the damage.
        var errors = Errors();
        foreach (var key in IntKeys.Concat(FloatKeys).Append("MONSTER_TEAM").Append("PSEUDO"))
            Assert.Contains(errors, e => e.Contains("'" + key + "1'", StringComparison.Ordinal));
    }
}
