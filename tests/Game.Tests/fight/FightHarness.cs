using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// The real game with one team monster out on the map and a trainer with its monster beside the street, and the
/// challenge's end as the out state plays it (both monsters clash, the fighting area stages the fight, the hands drop).
/// </summary>
public class FightHarness : GameHarness
{
    protected readonly RecordingAudioOutput Audio = new();

    public FightHarness() => Config = new Brenvik.Kelstra.BVConfig { SoundEffect = true };

    protected static Player Player => BVBehaviour.player;

    protected MenuFight Menu => Game.menuFight;

    protected MenuFightEnd End => Game.menuFightEnd;

    protected FightingArea Area => Game.map!.fightingArea;

    protected PlayerFightState FightState => Player.stateManager.fightState;

    /// <summary>Species used for the player's monsters: 0 a base form, 1 an evolved form, 56 a legendary.</summary>
    protected static readonly int[] Species = [0, 1, 2, 56];

    /// <summary>The game playing, with <paramref name="index"/> at <paramref name="level"/> the selected monster out on the street.</summary>
    protected Monster Out(int index = 0, int level = 5, int love = 0, int cookies = 0, int boosts = 0, int shields = 0)
    {
        Preferences.SetString("MONSTER_TEAM1", "[" + index + "]");
        Preferences.SetInt("MONSTER_LEVEL" + index + "1", level);
        Preferences.SetInt("MONSTER_LOVE" + index + "1", love);
        Preferences.SetInt("COOKIES1", cookies);
        Preferences.SetInt("BOOSTS1", boosts);
        Preferences.SetInt("SHIELDS1", shields);
        Build();
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(Species);
        Step();
        Runtime.Audio.Output = Audio;
        Game.state = Game.States.Playing;
        Step(60);
        return GoOut(Player.monsters[0]);
    }

    /// <summary>Walks <paramref name="monster"/> out as the home state's walk ends: the out state, the monster following.</summary>
    protected Monster GoOut(Monster monster)
    {
        var path = Game.map!.GetPath();
        Player.Transform.Position = path[^1].Position;
        Player.selectedMonster = monster;
        Player.stateManager.SwitchState(Player.stateManager.outState);
        monster.Transform.Position = Player.stateManager.outState.followPoint.Position;
        monster.ActivateOut(Player.stateManager.outState.followPoint);
        Step();
        return monster;
    }

    /// <summary>A trainer on the street with a monster of <paramref name="index"/> at <paramref name="level"/>.</summary>
    protected Duo Trainer(int level, int index = 2)
    {
        var duo = new SceneObject("Trainer", Game.map!.Transform).AddComponent<Duo>();
        var template = MonsterFixtures.Template(index);
        var at = Player.Transform.Position + Player.Transform.Forward * 4f;
        var monster = EngineObject.Instantiate(template.SceneObject, at, Quaternion.Identity, duo.Transform).GetComponent<Monster>()!;
        monster.isEnemy = true;
        monster.owner = duo;
        monster._level = level;
        monster.Init();
        duo.monster = monster;
        duo.trainer = duo.SceneObject;
        return duo;
    }

    /// <summary>The challenge panel's fight: the trainer's clash, and the slow-motion second until both monsters clash and the staging starts.</summary>
    protected void Challenge(Monster mine, Duo duo)
    {
        duo.LaunchClash();
        RunUntil(() => mine.state == MonsterState.Fight, 600);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Challenges and waits for the first fight menu.</summary>
    protected (Monster Mine, Monster Enemy) Fight(Monster mine, Duo duo)
    {
        Challenge(mine, duo);
        RunUntil(() => Menu.SceneObject.ActiveSelf, 400);
        return (mine, duo.monster!);
    }

    /// <summary>Steps until the player may act again or the fight is over (both monsters back on their spots).</summary>
    protected void UntilPlayerTurnOrEnd(Monster mine)
    {
        Step();
        RunUntil(() => (Menu.SceneObject.ActiveSelf && Menu.bAttack.Interactable && mine.state == MonsterState.Fight && !Busy(mine))
            || mine.state != MonsterState.Fight, 1200);
    }

    protected static bool Busy(Monster m) => m._isAttacking || m._isResetting || (m.fightTarget is { } t && (t._isAttacking || t._isResetting));
}
