using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at a fight (<c>--fight MODE</c>): the first team monster goes out on the street, a trainer with a
/// monster stands before it and is challenged. "menu" waits on the first turn with the fight menu open; "special"
/// presses the special as soon as the menu opens (the blast lands about 2.5 s later); "victory" wins with one
/// attack, so the victory screen opens. A save with no team gets a small one first (use a fresh <c>--data-dir</c>).
/// With <c>--special-every S</c> (S above 0) "special" goes on fighting, for frame figures: at each of the player's
/// turns both monsters are healed, and the special is pressed whenever its cooldown allows (an attack otherwise).
/// </summary>
public sealed class FightViewer : Behaviour
{
    /// <summary>Frames the team gets to grow in first.</summary>
    public const int WAIT_FRAMES = 75;

    /// <summary>The trainer's species.</summary>
    public const int ENEMY_SPECIES = 7;

    private static readonly int[] DEMO_TEAM = [4, 2];

    public string mode = "menu";

    /// <summary>Above 0: the special fight goes on (see the class).</summary>
    public float every;

    private int _frames;
    private bool _pressed;
    private Monster? _mine;

    public static FightViewer? Attach(string? mode, float? every = null)
    {
        if (string.IsNullOrWhiteSpace(mode)) return null;
        var data = BVBehaviour.dataManager;
        if (!data.HasKey(Player.MONSTER_TEAM) || data.GetArray<int>(Player.MONSTER_TEAM, "[]") is not { Length: > 0 })
            data.SetArray(Player.MONSTER_TEAM, DEMO_TEAM);
        var viewer = new SceneObject("FightViewer").AddComponent<FightViewer>();
        viewer.mode = mode.Trim().ToLowerInvariant();
        viewer.every = every ?? 0f;
        return viewer;
    }

    protected override void LateUpdate()
    {
        _frames++;
        if (_frames == 2) BVBehaviour.game.state = Game.States.Playing;
        if (_frames == WAIT_FRAMES) Begin();
        var menu = BVBehaviour.game.menuFight;
        if (mode == "special" && every > 0f && _mine != null)
        {
            KeepFighting(menu);
            return;
        }
        if (_pressed || _mine == null || !menu.SceneObject.ActiveSelf) return;
        if (mode == "special")
        {
            _pressed = true;
            menu.bSpecial.Click();
        }
        else if (mode == "victory")
        {
            _pressed = true;
            menu.bAttack.Click();
        }
    }

    // One press per opening of the menu, with both monsters healed first so the fight never ends.
    private void KeepFighting(MenuFight menu)
    {
        var mine = _mine!;
        bool open = menu.SceneObject.ActiveSelf && menu.bAttack.Interactable;
        if (!open)
        {
            _pressed = false;
            return;
        }
        if (_pressed || mine.state != MonsterState.Fight) return;
        _pressed = true;
        mine.statsBar.Heal(1f);
        mine.fightTarget?.statsBar.Heal(1f);
        if (mine.turnSpecial == 0) menu.bSpecial.Click();
        else menu.bAttack.Click();
    }

    private void Begin()
    {
        var player = BVBehaviour.player;
        var game = BVBehaviour.game;
        if (player.monsters.Count == 0 || game.map == null)
        {
            Log.Warn("FightViewer: no team or no map; there is nothing to look at.");
            return;
        }
        var mine = player.monsters[0];
        mine.level = mode == "victory" ? 20 : 8;
        mine.isDead = false;
        game.menuGame.DeactivateMenuPet();
        player.selectedMonster = mine;
        var path = game.map.GetPath();
        if (path.Length > 0) player.Transform.Position = path[^1].Position;
        mine.Transform.Position = player.Transform.Position - player.Transform.Forward * 1.5f;
        var states = player.stateManager;
        states.SwitchState(states.outState);
        mine.ActivateOut(states.outState.followPoint);

        var entry = Array.Find(game.menuAdopt.bMonsters, e => e != null && e.index == ENEMY_SPECIES);
        if (entry?.monster == null) return;
        var duo = new SceneObject("ViewerTrainer", game.map.Transform).AddComponent<Duo>();
        duo.trainer = duo.SceneObject;
        duo.isStatic = true;
        var at = player.Transform.Position + player.Transform.Forward * 4f;
        var monster = Instantiate(entry.monster.SceneObject, at, Quaternion.Identity, duo.Transform).GetComponent<Monster>()!;
        monster.isEnemy = true;
        monster.owner = duo;
        monster._level = mode == "victory" ? 1 : 9;
        monster.Init();
        duo.monster = monster;
        _mine = mine;
        duo.LaunchClash();
    }
}
