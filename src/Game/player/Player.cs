using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The player, reachable as <see cref="BVBehaviour.player"/>; registers itself when created. Owns the five
/// currencies (each saved as soon as it changes, with its change event), the monster team on its couches, the
/// two first-person hands and the fight hooks. <see cref="Game.Reset"/> resets it every time the game enters
/// its home screen: the team is rebuilt from the save on the fresh map.
/// </summary>
public class Player : Movable
{
    /// <summary>The tag of the player's collider, which the map's zones look for.</summary>
    public const string TAG = "Player";

    public const string CANDIES = "CANDIES";
    public const string COOKIES = "COOKIES";
    public const string MONEY = "MONEY";
    public const string BOOSTS = "BOOSTS";
    public const string SHIELDS = "SHIELDS";
    public const string MONSTER_TEAM = "MONSTER_TEAM";

    /// <summary>Local height of a shown hand, below the eyes.</summary>
    public const float HANDS_SHOWN_Y = -0.09f;

    /// <summary>Local height of a hidden hand, out of view.</summary>
    public const float HANDS_HIDDEN_Y = -0.5f;

    public const float HANDS_SHOW_DURATION = 0.5f;
    public const float MONSTER_GROW_DURATION = 0.75f;

    // Animation parameters of the hands, set by the control states.
    public const string ANIM_WALK = "Walk";
    public const string ANIM_BOTH = "Both";
    public const string ANIM_THROW_CANDY = "ThrowCandy";
    public const string ANIM_THROW_COOKIE = "ThrowCookie";

    /// <summary>The hands' animation controller ("Walk", "Both", "ThrowCandy", "ThrowCookie").</summary>
    public Animator? animator;

    /// <summary>The character's physics body; the out state sets its velocity.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The two first-person hands.</summary>
    public Transform[] hands = [];

    /// <summary>The character's skins, applied to the hands.</summary>
    public SkinManager? skinManager;

    /// <summary>The monster team, in couch order: monster i sits on couch i.</summary>
    [NotCopied] public List<Monster> monsters = new();

    /// <summary>The monster chosen at home; it follows and fights.</summary>
    [NotCopied] public Monster? selectedMonster;

    /// <summary>
    /// Which control state is current. The control state machine sets it whenever it makes a state current
    /// or clears it; the map's zones read it to offer their menus only out on the map.
    /// </summary>
    [NotCopied] public ControlState controlState;

    /// <summary>The control state machine: which state a drag and the per-frame update go to.</summary>
    public PlayerStateManager stateManager = null!;

    // Change notifications: raising one reaches every listener present when it starts, in the order they were
    // added, even if a listener removes itself or another meanwhile.
    public readonly Notification<int> onCookieChange = new();
    public readonly Notification<int> onCandyChange = new();
    public readonly Notification<int> onBoostsChange = new();
    public readonly Notification<int> onShieldsChange = new();

    /// <summary>Raised with the new amount and the previous one.</summary>
    public readonly Notification<int, int> onMoneyChange = new();

    private int _cookies;
    private int _money;
    private int _boosts;
    private int _shields;
    private Vector3 _beforeFightPos;

    /// <summary>True while the out state is current (the player walks the map).</summary>
    public bool IsOutState => controlState == ControlState.Out;

    /// <summary>Candies owned; read from the save every time. Setting raises the event first, then saves, so a listener still reads the old count.</summary>
    public int candies
    {
        get => dataManager.GetInt(CANDIES, 0);
        set
        {
            onCandyChange.Invoke(value);
            dataManager.SetInt(CANDIES, value);
        }
    }

    /// <summary>Cookies owned. Setting stores the field, raises the event, then saves the field as it is after the event.</summary>
    public int cookies
    {
        get => _cookies;
        set
        {
            _cookies = value;
            onCookieChange.Invoke(value);
            dataManager.SetInt(COOKIES, _cookies);
        }
    }

    /// <summary>Money owned. Setting saves, then raises the event with the new and the previous amount.</summary>
    public int money
    {
        get => _money;
        set
        {
            int old = _money;
            _money = value;
            dataManager.SetInt(MONEY, value);
            onMoneyChange.Invoke(value, old);
        }
    }

    /// <summary>Boosts owned. Setting saves, then raises the event.</summary>
    public int boosts
    {
        get => _boosts;
        set
        {
            _boosts = value;
            dataManager.SetInt(BOOSTS, value);
            onBoostsChange.Invoke(value);
        }
    }

    /// <summary>Shields owned. Setting saves, then raises the event.</summary>
    public int shields
    {
        get => _shields;
        set
        {
            _shields = value;
            dataManager.SetInt(SHIELDS, value);
            onShieldsChange.Invoke(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        player = this;
    }

    /// <summary>
    /// Runs on every entry into the home screen, after the map copy is placed: empties the team (its monsters
    /// died with the old map), puts the player at the map's spot, and reloads currencies and team from the save.
    /// </summary>
    public void Reset()
    {
        monsters.Clear();
        selectedMonster = null;
        Init();
        LoadDatas();
    }

    /// <summary>Shows the hands, makes the home state current, stops the player's own tweens and stands on the map's player spot.</summary>
    public void Init()
    {
        ShowHands();
        stateManager.SwitchState(stateManager.homeState);
        Transform.KillTweens(false);
        if (game.map != null && game.map.playerPos != null)
            Transform.SetPositionAndRotation(game.map.playerPos.Position, game.map.playerPos.Rotation);
    }

    /// <summary>Gives what a collected pickup holds. An XP pickup with no selected monster is collected and gives nothing.</summary>
    public void AddItem(Droppable item)
    {
        switch (item.itemType)
        {
            case ItemType.Candy: candies += 1; break;
            case ItemType.Cookie: cookies += 1; break;
            case ItemType.Xp: selectedMonster?.EarnXp(1); break;
            case ItemType.BigXp: selectedMonster?.EarnXp(10); break;
            case ItemType.Shield: shields += 1; break;
            case ItemType.Boost: boosts += 1; break;
            case ItemType.Adoption: game.menuAdopt.adoptValue += 1f; break;
            case ItemType.Skin: skinManager?.ChangeSkin(item.index); break;
            // Badges are shown on the shelf; the player keeps nothing of them.
            case ItemType.BadgeWood:
            case ItemType.BadgeWater:
            case ItemType.BadgeEarth:
                break;
        }
    }

    /// <summary>Couch number <paramref name="index"/> of the map; -1 is the next free couch (the team's size).</summary>
    public Transform GetMonsterSpot(int index)
    {
        var spots = game.map!.monsterSpots;
        if (index == -1) index = monsters.Count;
        if (index >= spots.ChildCount)
        {
            Log.Error($"Player: couch {index} asked for, but {game.map.Name} has {spots.ChildCount}; using the last one.");
            index = spots.ChildCount - 1;
        }
        return spots.GetChild(index);
    }

    /// <summary>A hatched monster takes the next free couch and joins the team.</summary>
    public void Adopt(Monster monster)
    {
        PlaceMonsterOnCouch(monster, -1);
        AddMonsterToTeam(monster);
    }

    /// <summary>Parents the monster to couch <paramref name="index"/> where it stands; it loads its level and initialises.</summary>
    public void PlaceMonsterOnCouch(Monster monster, int index)
    {
        monster.Transform.SetParent(GetMonsterSpot(index), true);
        monster.LoadLevel();
        monster.isEnemy = false;
        monster.Init();
        monster.GoHome();
    }

    public void AddMonsterToTeam(Monster monster)
    {
        monsters.Add(monster);
        SaveTeam();
    }

    /// <summary>The old form leaves the team when it evolves.</summary>
    public void LoseMonster(Monster monster)
    {
        monsters.Remove(monster);
        SaveTeam();
    }

    /// <summary>Saves the species index of every team monster, in team order.</summary>
    public void SaveTeam()
    {
        var indices = new int[monsters.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = monsters[i].index;
        dataManager.SetArray(MONSTER_TEAM, indices);
    }

    public void LoseShield() => shields = Math.Max(0, shields - 1);

    public void LoseBoost() => boosts = Math.Max(0, boosts - 1);

    /// <summary>Raises both hands into view over half a second.</summary>
    public void ShowHands()
    {
        for (int i = 0; i < hands.Length; i++)
        {
            if (hands[i] == null) continue;
            hands[i].TweenLocalMoveY(HANDS_SHOWN_Y, HANDS_SHOW_DURATION).SetEase(Ease.Linear);
        }
    }

    /// <summary>Drops both hands out of view at once.</summary>
    public void HideHands()
    {
        for (int i = 0; i < hands.Length; i++)
        {
            if (hands[i] == null) continue;
            var p = hands[i].LocalPosition;
            hands[i].LocalPosition = new Vector3(p.X, HANDS_HIDDEN_Y, p.Z);
        }
    }

    /// <summary>Remembers where the player stood when a fight is set up.</summary>
    public void InitBeforeFight() => _beforeFightPos = Transform.Position;

    /// <summary>Makes the fight state current.</summary>
    public void FightStart() => stateManager.SwitchState(stateManager.fightState);

    /// <summary>The player's monster was beaten.</summary>
    public void Lose() => game.Lose();

    /// <summary>The trainer's monster was beaten: back on the street where the fight started, facing the trainer, then the win.</summary>
    public void EndFight(Duo target)
    {
        ShowHands();
        stateManager.SwitchState(stateManager.outState);
        Transform.KillTweens(false);
        Transform.Position = _beforeFightPos;
        if (target.trainer != null) Transform.LookAt(target.trainer.Transform, Vector3.UnitY);
        selectedMonster?.GoInStreetAfterFight(stateManager.outState.followPoint);
        if (game.map != null && game.map.fightingArea != null) game.map.fightingArea.SceneObject.SetActive(false);
        game.menuAdopt.InscreaseAdoptValue();
        game.Win();
    }

    /// <summary>Starts the walk animation from standing still (the out state's own start).</summary>
    public void StartMove() => stateManager.outState.StartMoving();

    /// <summary>Stops the walk and its animation (the out state's own stop).</summary>
    public void StopMove() => stateManager.outState.StopMove();

    /// <summary>The highest level in the team; 0 with no monster.</summary>
    public int MaxLevel()
    {
        int max = 0;
        for (int i = 0; i < monsters.Count; i++) max = Math.Max(max, monsters[i]._level);
        return max;
    }

    // Currencies in order through their setters (each raises its event once and writes its value back), then the team.
    private void LoadDatas()
    {
        candies = dataManager.GetInt(CANDIES, 0);
        cookies = dataManager.GetInt(COOKIES, 0);
        money = dataManager.GetInt(MONEY, 0);
        boosts = dataManager.GetInt(BOOSTS, 0);
        shields = dataManager.GetInt(SHIELDS, 0);
        if (dataManager.HasKey(MONSTER_TEAM)) SetupTeam(dataManager.GetArray<int>(MONSTER_TEAM, "[]"));
    }

    // Monster i of the saved array sits on couch i. An index the catalogue does not have, or one already seated
    // (a hand-edited save: two monsters of one species would share one set of save keys), is left out with a log
    // line; the save keeps it until the team really changes.
    private void SetupTeam(int[]? indices)
    {
        if (indices == null) return;
        var catalogue = game.menuAdopt.bMonsters;
        for (int i = 0; i < indices.Length; i++)
        {
            var entry = Find(catalogue, indices[i]);
            if (entry == null || entry.monster == null)
            {
                Log.Warn($"Player: the saved team holds monster {indices[i]}, which the catalogue does not have; it is left out.");
                continue;
            }
            if (InTeam(indices[i]))
            {
                Log.Warn($"Player: the saved team holds monster {indices[i]} twice; the second one is left out.");
                continue;
            }
            entry.monster.monsterIcon = entry.image;
            entry.monster.monsterColor = entry.color;
            CreateMonster(entry.monster);
        }
    }

    private bool InTeam(int index)
    {
        for (int i = 0; i < monsters.Count; i++)
            if (monsters[i].index == index) return true;
        return false;
    }

    private static MonsterAdopt? Find(MonsterAdopt[] catalogue, int index)
    {
        for (int i = 0; i < catalogue.Length; i++)
            if (catalogue[i] != null && catalogue[i].index == index) return catalogue[i];
        return null;
    }

    private void CreateMonster(Monster template)
    {
        var spot = GetMonsterSpot(-1);
        var copy = Instantiate(template, spot);
        copy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        copy.LoadLevel();
        monsters.Add(copy);
        copy.isEnemy = false;
        copy.Init();
        copy.Transform.LocalScale = Vector3.Zero;
        copy.Transform.TweenScale(copy.GetScale(), MONSTER_GROW_DURATION).OnComplete(copy.Generate);
    }
}
