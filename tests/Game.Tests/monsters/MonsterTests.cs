/*
 * Tests a monster's levels, XP, energy, love, size and knock-out, and what of these is saved. A
 * player's monster comes from saved preferences through StartWith or TeamMonster, while
 * EnemyMonster copies a catalogue entry and sets it up as a trainer's. Saved values are written
 * through Preferences before the game is built and read back through Store, whose keys lack the
 * trailing 1: MONSTER_LEVEL41 in Preferences is MONSTER_LEVEL4 in Store. Effects are counted as
 * children of Game.trash and sounds through a shared recorder.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MonsterTests : GameHarness
{
    private static readonly string[] EffectNames = ["LevelUpEffect", "PuffEffect", "ReviveEffect"];

    private readonly RecordingAudioOutput _audio = new();

    public MonsterTests()
    {
        Config = new BVConfig { SoundEffect = true };
    }

    private Player Player => BVBehaviour.player;

    /// <summary>Enters home with these species in the catalogue and this saved team; effects and sounds are recorded.</summary>
    private void StartWith(int[] team, params int[] catalogue)
    {
        // An empty team writes nothing, so the game then starts with no saved team.
        if (team.Length > 0) Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", team) + "]");
        Build();
        // The catalogue and effects go in after Build but before the first Step, because that step
        // brings up the saved team and needs its species. The recorder comes last, so sounds
        // started earlier are not counted.
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(catalogue);
        BVBehaviour.resourcesManager.FX = MonsterFixtures.Effects(EffectNames);
        Step();
        Runtime.Audio.Output = _audio;
    }

    private Monster TeamMonster(int index, int level = 1)
    {
        // The level has to be saved before StartWith, which creates the monster from it.
        Preferences.SetInt("MONSTER_LEVEL" + index + "1", level);
        StartWith([index], index);
        return Player.monsters[0];
    }

    /// <summary>A trainer's monster of this species, made and set up the way a trainer does it.</summary>
    private Monster EnemyMonster(int index, int level)
    {
        // First throws if the species is not in the catalogue, so StartWith must have listed it.
        // isEnemy and _level precede Init, which depends on both.
        var copy = EngineObject.Instantiate(Game.menuAdopt.bMonsters.First(e => e.index == index).monster, Game.trash);
        copy.isEnemy = true;
        copy._level = level;
        copy.Init();
        return copy;
    }

    private int EffectsNamed(string name)
    {
        int n = 0;
        var trash = Game.trash!;
        // Matches by the start of the name and looks only at direct children of trash.
        for (int i = 0; i < trash.ChildCount; i++) if (trash.GetChild(i).Name.StartsWith(name, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// The count runs from when the recorder was installed or last cleared, not from the previous
    /// call. Each call also moves the game on by one frame.
    /// </summary>
    private int Sounds(string name)
    {
        Step(); // voices start at the end of the frame
        return _audio.StartsOf(name);
    }

    [Fact]
    public void AFirstTimeMonsterStartsFresh()
    {
        var monster = TeamMonster(6);
        // TeamMonster has saved a level, so the key is deleted and Init run again to see the
        // defaults used when nothing is stored.
        Preferences.DeleteKey("MONSTER_LEVEL61");
        monster.Init();

        Assert.Equal((1, 0f, 0, false, 100), (monster.level, monster.xp, monster.GetLove(), monster.isDead, monster.GetEnergy()));
        Assert.Equal(MonsterState.Home, monster.state);
        Assert.Equal(2, monster.statsBar.maxHealth);
    }

    [Fact]
    public void XpPastTwoLevelsLevelsUpTwiceAtOnceWithOneEffectAndOneSound()
    {
        var monster = TeamMonster(4, level: 3);

        // Assigning _xp is what triggers levelling. Each level takes 100: 250 raises level 3 to 5
        // and leaves 50, which fills half the XP bar. Both levels share one effect and one sound.
        monster._xp = 250f;

        Assert.Equal(5, monster.level);
        Assert.Equal(50f, monster.xp);
        Assert.Equal(5, Store.GetInt("MONSTER_LEVEL4", -1));
        Assert.Equal(50f, Store.GetFloat("MONSTER_XP4", -1f));
        Assert.Equal(0.5f, monster.statsBar.xpBar.FillAmount);
        Assert.Equal(1, EffectsNamed("LevelUpEffect"));
        Assert.Equal(1, Sounds("LevelUp"));
    }

    // (level, legendary, enemy level, XP gained)
    [Theory]
    [InlineData(1, false, 1, 100f)]
    [InlineData(4, false, 1, 25f)]
    [InlineData(10, false, 1, 10f)]
    [InlineData(20, false, 1, 10f)] // the floor, not 5
    [InlineData(20, false, 10, 50f)]
    [InlineData(5, true, 1, 25f)]
    public void EarnedXpFollowsTheLevelGapWithAFloorOfTen(int level, bool legendary, int enemyLevel, float gained)
    {
        var monster = TeamMonster(legendary ? 56 : 2, level);
        Store.SetFloat("MONSTER_XP" + monster.index, 0f);

        monster.EarnXp(enemyLevel);

        // Level and XP are folded into one total, so a gain that causes a level-up needs no case
        // of its own: level 1 gaining 100 makes 200, which reads as level 2 with 0 XP.
        float total = (level * 100f) + gained;
        Assert.Equal((int)(total / 100f), monster.level);
        Assert.Equal(total % 100f, Store.GetFloat("MONSTER_XP" + monster.index, -1f), 3);
    }

    [Theory]
    [InlineData(4, 6, 12f, 4)]
    [InlineData(10, 6, 6f, 6)]
    public void TrainingGivesXpAndCostsEnergyAndALovePoint(int level, int value, float xp, int energyCost)
    {
        var monster = TeamMonster(8, level);
        // Love is written to the store directly, so Init has to run again before the monster knows
        // of it.
        Store.SetInt("MONSTER_LOVE8", 5);
        monster.Init();

        monster.Training(value);

        Assert.Equal(xp, Store.GetFloat("MONSTER_XP8", -1f));
        Assert.Equal(100 - energyCost, monster.GetEnergy());
        Assert.Equal(4, Store.GetInt("MONSTER_LOVE8", -1));
    }

    [Fact]
    public void EnergyAndLoveGateTrainingAndPetting()
    {
        var monster = TeamMonster(10);
        // For this level 1 monster, 4 energy is the least that allows training.
        monster._energy = 4;
        Assert.True(monster.CanTrain());
        monster._energy = 3;
        Assert.False(monster.CanTrain());

        monster._energy = 1;
        Assert.False(monster.CanPet());
        monster._energy = 50;
        Store.SetInt("MONSTER_LOVE10", 99);
        // Init reads love 99 and also sets energy back to 100, dropping the 50 above. That is why
        // energy ends at 95 after petting costs 5.
        monster.Init();
        Assert.True(monster.CanPet());

        monster.Petting();

        // Love is not capped at 100: petting adds 2 to 99. At 101 CanPet turns false although
        // plenty of energy is left.
        Assert.Equal(101, monster.GetLove());
        Assert.Equal(95, monster.GetEnergy());
        Assert.False(monster.CanPet());
    }

    [Fact]
    public void ANurseryMonsterGainsLevelsOnlyBelowTheTeamTopAndNeverHealsOrSings()
    {
        // Species 0 is the team's top at level 5; species 2 starts at 3 and becomes the nursling.
        Preferences.SetInt("MONSTER_LEVEL01", 5);
        Preferences.SetInt("MONSTER_LEVEL21", 3);
        StartWith([0, 2], 0, 2);
        var nursling = Player.monsters[1];
        nursling.isNursery = true;
        nursling.statsBar.LoseHp(2, false, false);
        int health = nursling.statsBar.health;

        // Each assignment replaces the XP, it does not add to it. 190 buys one level and leaves
        // 90, twice over. At level 5 the 150 is dropped altogether, so the stored XP stays 90. The
        // two gains show an effect each but no sound.
        nursling._xp = 190f; // one level: 3 to 4, below the top (5)

        Assert.Equal(4, nursling.level);
        Assert.Equal(0, Sounds("LevelUp"));

        nursling._xp = 190f; // 4 to 5: equals the top now
        nursling._xp = 150f; // at the top: nothing

        Assert.Equal(5, nursling.level);
        Assert.Equal(90f, Store.GetFloat("MONSTER_XP2", -1f));
        Assert.Equal(0, Sounds("LevelUp"));
        Assert.Equal(2, EffectsNamed("LevelUpEffect"));
        Assert.True(health < nursling.statsBar.maxHealth);
    }

    // (base size, level, size): min(maxSize 1, base + 0.025 × level)
    [Theory]
    [InlineData(0.4f, 4, 0.5f)]
    [InlineData(0.4f, 24, 1.0f)]
    [InlineData(0.4f, 40, 1.0f)]
    [InlineData(1.0f, 1, 1.0f)]
    [InlineData(0.5f, 20, 1.0f)]
    public void SizeGrowsWithTheLevelUpToTheMaximum(float baseSize, int level, float size)
    {
        Start();
        var monster = EngineObject.Instantiate(MonsterFixtures.Template(3, scale: baseSize), Game.trash);
        // All three base sizes are made equal so that one expected value serves the three getters.
        // They work from _level alone, without Init.
        monster.fightScale = baseSize;
        monster.enemyScale = baseSize;
        monster._level = level;

        Assert.Equal(size, monster.GetScale(), 4);
        Assert.Equal(size, monster.GetFightScale(), 4);
        Assert.Equal(size, monster.GetEnemyScale(), 4);
    }

    [Fact]
    public void ATrainersMonsterNeverTouchesTheSavedValuesOfThePlayersMonsterOfItsSpecies()
    {
        Preferences.SetInt("MONSTER_LEVEL51", 7);
        Preferences.SetFloat("MONSTER_XP51", 30f);
        Preferences.SetInt("MONSTER_LOVE51", 4);
        StartWith([5], 5);
        // The player's own monster of species 5 is in the team, so these are real saved values. A
        // trainer's copy that wrote under the same keys would change them.
        var saved = (Store.GetInt("MONSTER_LEVEL5", -1), Store.GetFloat("MONSTER_XP5", -1f), Store.GetInt("MONSTER_LOVE5", -1), Store.GetBool("5_DEAD", true));

        var enemy = EnemyMonster(5, 3);
        // By the XP ratio, level 10 against 3 gives about 333 XP, so the copy does level up, but
        // only in memory.
        enemy.EarnXp(10);
        enemy.Training(6);
        enemy.Eat();
        enemy.Die();

        Assert.Equal(saved, (Store.GetInt("MONSTER_LEVEL5", -1), Store.GetFloat("MONSTER_XP5", -1f), Store.GetInt("MONSTER_LOVE5", -1), Store.GetBool("5_DEAD", true)));
        Assert.True(enemy.level > 3);
        Assert.False(enemy.isDead); // a trainer's monster always reads false...
        Assert.False(enemy.statsBar.stats.ActiveSelf); // ...but shows the knock-out
        Assert.Equal(MonsterState.Walk, EnemyMonster(5, 2).state);
    }

    [Fact]
    public void AKnockOutIsSavedAndRestoredOnTheNextLaunchUntilRevived()
    {
        var monster = TeamMonster(12);

        monster.Die();

        Assert.True(Store.GetBool("12_DEAD", false));
        Assert.Equal(MonsterState.None, monster.state);
        Assert.Equal(1, EffectsNamed("PuffEffect"));
        Assert.Equal(1, Sounds("Monster12"));
        Assert.Equal(1, _audio.StartsOf("BloodyPunch"));
        // Both cries use the same clip and differ in pitch: 0.5 to 0.8 for the knock-out, 0.8 to
        // 1.2 for the revival.
        var cry = _audio.Starts.First(s => s.Clip == "Monster12");
        Assert.InRange(cry.Mix.Pitch, 0.5f, 0.8f);

        // The relaunched game needs its catalogue and effects again. Leaving Home and entering it
        // once more makes the team anew with them in place.
        Relaunch();
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(12);
        BVBehaviour.resourcesManager.FX = MonsterFixtures.Effects(EffectNames);
        Game.state = Game.States.Playing;
        Game.state = Game.States.Home;
        Step(60);
        var again = Player.monsters[0];
        Runtime.Audio.Output = _audio;
        // Emptied so that the counts below cover the revival alone.
        _audio.Starts.Clear();

        Assert.True(again.isDead);
        Assert.False(again.statsBar.stats.ActiveSelf);
        Assert.True(again.GetComponentInChildren<Animator>()!.GetBool(Monster.ANIM_KNOCK_OUT));

        again.isDead = true;
        again.Revive();

        Assert.False(Store.GetBool("12_DEAD", true));
        Assert.True(again.statsBar.stats.ActiveSelf);
        Assert.False(again.GetComponentInChildren<Animator>()!.GetBool(Monster.ANIM_KNOCK_OUT));
        Assert.Equal(1, Sounds("Monster12"));
        Assert.InRange(_audio.Starts.First(s => s.Clip == "Monster12").Mix.Pitch, 0.8f, 1.2f);
        Assert.Equal(1, _audio.StartsOf("Heal"));
        Assert.Equal(1, _audio.StartsOf("Training"));
    }

    [Fact]
    public void AKnockedOutMonsterDoesNotHopUpWhenItHasGrownIn()
    {
        // Saved before the start, so the monster is already knocked out when it first appears and
        // grows in.
        Preferences.SetInt("3_DEAD1", 1);
        StartWith([3], 3);
        var monster = Player.monsters[0];

        // Two seconds, enough for growing in to end; a hop at that point would leave the attack
        // trigger set.
        Step(120);

        Assert.True(monster.isDead);
        Assert.False(monster.GetComponentInChildren<Animator>()!.GetTrigger(Monster.ANIM_ATTACK));
    }

    [Fact]
    public void ACookieBringsTheSpecialOneTurnCloserNeverBelowZero()
    {
        var monster = TeamMonster(14);
        monster._turnSpecial = 1;

        monster.Cookie();
        // The first cookie takes the count from 1 to 0; the second would make it -1 without the
        // lower limit.
        monster.Cookie();

        Assert.Equal(0, monster.turnSpecial);
    }
}
