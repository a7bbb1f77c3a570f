using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

public partial class Duo
{
    private readonly List<int> _levels = new();
    private Action? _initMonster;

    /// <summary>
    /// Gives the trainer its monster: a monster placed with the trainer keeps its level; otherwise a random
    /// species of the adoption catalogue (never a legendary one) is copied under the trainer and set up on the
    /// next frame with a level chosen against the player's team.
    /// </summary>
    public void SetupMonster()
    {
        if (monster != null)
        {
            PrepareMonster();
            return;
        }
        var entry = DrawSpecies();
        if (entry == null) return;
        var template = entry.monster;
        if (template == null) return;
        var at = trainer != null ? trainer.Transform.Position : Transform.Position;
        var copy = Instantiate(template.SceneObject, at, Quaternion.Identity, Transform);
        monster = copy.GetComponent<Monster>();
        if (monster == null) return;
        _initMonster ??= InitNewMonster;
        InvokeCallback(0f, _initMonster);
    }

    /// <summary>
    /// The level of a newly made monster: 1 to 4 with no team; else a draw between the team's lowest level and
    /// its highest ± 5 (at least 1), except that the first trainer of a map takes the lowest level and the
    /// second the highest (one time in five, five times its draw).
    /// </summary>
    public int SetMonsterLevel()
    {
        var team = player.monsters;
        if (team.Count == 0) return GameRandom.Shared.Range(1, 5);
        _levels.Clear();
        for (int i = 0; i < team.Count; i++) _levels.Add(team[i].level);
        _levels.Sort();
        int lo = _levels[0], hi = _levels[_levels.Count - 1];
        _levels.Clear();
        int level = DrawLevel(lo, hi, GameRandom.Shared.Range(-5, 6));
        var map = game.map;
        if (map == null) return level;
        if (!map.lowestMobSet)
        {
            map.lowestMobSet = true;
            return lo;
        }
        if (!map.highestMobSet && GameRandom.Shared.Range(0, 5) == 0)
        {
            map.highestMobSet = true;
            return level * 5;
        }
        if (!map.highestMobSet)
        {
            map.highestMobSet = true;
            return hi;
        }
        return level;
    }

    /// <summary>
    /// A draw from <paramref name="lo"/> (inclusive) to <paramref name="hi"/> + <paramref name="d"/> (exclusive),
    /// floored at 1. When the upper bound is not above the lower one the draw gives the lower bound.
    /// </summary>
    public static int DrawLevel(int lo, int hi, int d) => Math.Max(1, GameRandom.Shared.Range(lo, hi + d));

    private MonsterAdopt? DrawSpecies()
    {
        var catalogue = game.menuAdopt.bMonsters;
        int playable = 0;
        for (int i = 0; i < catalogue.Length; i++)
            if (catalogue[i] != null && !catalogue[i].isLegendary) playable++;
        if (playable == 0)
        {
            Log.Error("Duo: the adoption catalogue has no species a trainer can own; " + SceneObject.Name + " has no monster.");
            return null;
        }
        while (true)
        {
            var entry = catalogue[GameRandom.Shared.Range(0, catalogue.Length)];
            if (entry != null && !entry.isLegendary) return entry;
        }
    }

    private void InitNewMonster()
    {
        if (monster == null || monster.SceneObject.IsDestroyed) return;
        monster._level = SetMonsterLevel();
        PrepareMonster();
    }

    private void PrepareMonster()
    {
        monster!.isEnemy = true;
        monster.owner = this;
        monster.Init();
        if (monsterSpot != null) monster.GoInStreetAfterFight(monsterSpot);
    }
}
