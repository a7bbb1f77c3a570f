using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Every monster of the game: the player's team, the one following on the map, those in the nursery, and
/// each trainer's (<see cref="isEnemy"/>). A species is its <see cref="index"/> in the adoption catalogue;
/// the player owns at most one monster per species, so a player's monster saves its level, XP, love and
/// knock-out under that index. A trainer's monster saves nothing. The displayed size follows the level.
/// </summary>
public partial class Monster : Selectable
{
    /// <summary>The outcome passed to the trainer when the player's monster wins.</summary>
    public static readonly bool LOSE = false;

    /// <summary>The player's monster needs this level for its special attack.</summary>
    public static readonly int LEVEL_FOR_ULTIMATE = 5;

    public static readonly float LONG_DISTANCE_ATTACK = 5.0f;
    public static readonly float SHORT_DISTANCE_ATTACK = 2.0f;

    public const string MONSTER_LEVEL = "MONSTER_LEVEL";
    public const string MONSTER_XP = "MONSTER_XP";
    public const string MONSTER_LOVE = "MONSTER_LOVE";
    public const string DEAD = "_DEAD";

    /// <summary>XP that makes one level.</summary>
    public const float XP_PER_LEVEL = 100f;

    public const int MAX_ENERGY = 100;

    public const float LEGENDARY_XP_FACTOR = 1.25f;

    // Animation parameters.
    public const string ANIM_KNOCK_OUT = "KnockOut";
    public const string ANIM_ATTACK = "Attack";
    public const string ANIM_WALK = "Walk";
    public const string ANIM_HURT = "Hurt";
    public const string ANIM_SPECIAL = "Special";

    public static readonly Color ENEMY_OUTLINE = new(0.95f, 0.2f, 0.2f);
    public static readonly Color PLAYER_OUTLINE = new(1f, 0.85f, 0.2f);

    // Authoring values, set on each species' template.
    public Sprite? monsterIcon;
    public Color monsterColor = Color.White;
    public bool isEvolution;
    public bool isLegendary;

    /// <summary>The monster belongs to a trainer; set by the trainer and cleared by the player's code.</summary>
    public bool isEnemy;

    public float enemyScale = 0.25f;
    public float scale = 1.0f;
    public float fightScale = 1.0f;
    public float growthRate = 0.025f;
    public float maxSize = 1.0f;
    public float hideScale = 0.0f;
    public int index;
    public Duo? owner;

    /// <summary>Spawned for the special attack.</summary>
    public SceneObject? specialTemplate;

    /// <summary>Where a thrown candy lands.</summary>
    public Transform? mouthSpot;

    /// <summary>The point the monster follows while walking.</summary>
    public Transform? target;

    public MonsterStatsBar statsBar = null!;

    // Run-time state.
    [NotCopied] public List<Transform> posRoaming = new();

    /// <summary>Current level; read directly by other parts of the game.</summary>
    [NotCopied] public int _level = 1;

    [NotCopied] internal int _energy;
    [NotCopied] internal bool _isHidden;
    [NotCopied] internal bool _isResetting;
    [NotCopied] internal bool _isAttacking;
    [NotCopied] internal float _attackDistance = SHORT_DISTANCE_ATTACK;
    [NotCopied] internal int _attackIndex;
    [NotCopied] internal MonsterState _state = MonsterState.None;
    [NotCopied] internal NavAgent? _agent;
    [NotCopied] internal Animator? _animator;
    [NotCopied] internal Transform? _initialSpot;
    [NotCopied] internal Monster? _fightTarget;
    [NotCopied] internal Action? _refreshAction;

    // A property's own storage carries a second underscore.
#pragma warning disable IDE1006
    private float __xp;
    private int __turnSpecial;
    private int __love;
#pragma warning restore IDE1006
    private bool _isNursery;

    // Save keys of this species, made once per index so that frequent XP changes build no strings.
    private int _keysIndex = -1;
    private string _levelKey = "", _xpKey = "", _loveKey = "", _deadKey = "", _cry = "";

    public int level
    {
        get => _level;
        set
        {
            statsBar.SetLevel(value);
            _level = value;
            if (!isEnemy) dataManager.SetInt(LevelKey, value);
        }
    }

    /// <summary>
    /// XP towards the next level. A player's monster reads its saved value; a trainer's monster keeps its own
    /// and never reads or writes the player's. Setting it levels up by every full 100 (see <see cref="SetXp"/>).
    /// </summary>
    internal float _xp
    {
        get => isEnemy ? __xp : dataManager.GetFloat(XpKey, 0f);
        set => SetXp(value);
    }

    /// <summary>Turns left before the special attack can be used again; never below 0.</summary>
    internal int _turnSpecial
    {
        get => __turnSpecial;
        set => __turnSpecial = Math.Max(0, value);
    }

    internal int _love
    {
        get => __love;
        set
        {
            __love = value;
            if (!isEnemy) dataManager.SetInt(LoveKey, value);
        }
    }

    /// <summary>The monster is in the nursery, where its XP grows only up to the team's highest level.</summary>
    public bool isNursery
    {
        get => _isNursery;
        set => _isNursery = value;
    }

    /// <summary>
    /// Knocked out and waiting to be revived at home: saved for the player's monster; a trainer's monster always
    /// reads false. Setting plays the look (animation, stats bar) on either side.
    /// </summary>
    public bool isDead
    {
        get => !isEnemy && dataManager.GetBool(DeadKey, false);
        set
        {
            _animator?.SetBool(ANIM_KNOCK_OUT, value);
            if (value) statsBar.KnockOut();
            else statsBar.Wake();
            if (!isEnemy) dataManager.SetBool(DeadKey, value);
        }
    }

    /// <summary>XP within the current level as the monster holds it (0 up to 100).</summary>
    public float xp => __xp;

    public int turnSpecial => __turnSpecial;

    public MonsterState state => _state;

    /// <summary>
    /// Sets the monster up: run by the trainer for its monster and by the player for a team monster. A player's
    /// monster reloads its saved level, love, XP and knock-out and sits at home; a trainer's walks.
    /// </summary>
    public void Init()
    {
        _agent = GetComponent<NavAgent>();
        _animator = GetComponentInChildren<Animator>(true);
        _refreshAction ??= () => game.menuFight.RefreshSpecial(__turnSpecial);
        _energy = MAX_ENERGY;
        statsBar.Init();
        InitOutline();
        if (!isEnemy)
        {
            level = SavedLevel();
            _love = dataManager.GetInt(LoveKey, 0);
            _xp = dataManager.GetFloat(XpKey, 0f);
            if (_agent != null) _agent.Enabled = false;
            _state = MonsterState.Home;
            isDead = dataManager.GetBool(DeadKey, false);
        }
        else
        {
            level = _level;
            if (_agent != null) _agent.Enabled = true;
            _state = MonsterState.Walk;
        }
    }

    /// <summary>Takes the saved level (1 when none); the player runs it before <see cref="Init"/>.</summary>
    public void LoadLevel() => level = SavedLevel();

    /// <summary>A new team monster has grown in: it becomes the player's, and unless knocked out it hops to its size.</summary>
    public void Generate()
    {
        isEnemy = false;
        if (isDead) return;
        _animator?.SetTrigger(ANIM_ATTACK);
        Transform.TweenScale(GetScale(), 1f);
    }

    public int GetEnergy() => _energy;

    public int GetEnergyConsumption() => _level;

    public int GetLove() => __love;

    /// <summary>Size at home, on the map and in the nursery.</summary>
    public float GetScale() => GetGrowthRatio(scale);

    /// <summary>Size of the player's monster in the fighting area.</summary>
    public float GetFightScale() => GetGrowthRatio(fightScale);

    /// <summary>Size of a trainer's monster on the map.</summary>
    public float GetEnemyScale() => GetGrowthRatio(enemyScale);

    /// <summary>A base size grown by the level: min(maxSize, size + growthRate × level).</summary>
    public float GetGrowthRatio(float size) => MathF.Min(maxSize, size + growthRate * _level);

    public bool CanTrain() => _energy > 3;

    public bool CanEvolve() => _level > 9;

    public bool CanPet() => __love < 100 && _energy > 1;

    /// <summary>XP from an XP pickup or a beaten enemy of <paramref name="enemyLevel"/>: at least 10, more for a weaker monster, a quarter more for a legendary.</summary>
    public void EarnXp(int enemyLevel)
    {
        float m = isLegendary ? LEGENDARY_XP_FACTOR : 1f;
        float gain = MathF.Max(10f, m * enemyLevel / _level * 100f);
        _xp = _xp + gain;
    }

    /// <summary>A cookie in a fight brings the special attack one turn closer.</summary>
    public void Cookie() => _turnSpecial = __turnSpecial - 1;

    /// <summary>Health ran out: the knock-out, with its puff and cry.</summary>
    public void Die()
    {
        SpawnEffect("PuffEffect");
        var sound = bvManager.soundManager;
        sound.PlayEffect(CryName, 1f, GameRandom.Shared.Range(0.5f, 0.8f));
        sound.PlayEffect("BloodyPunch", 1f, RandomPitch());
        _state = MonsterState.None;
        isDead = true;
    }

    /// <summary>Revived at home: effect, cry and sounds, up again with a hop.</summary>
    public void Revive()
    {
        SpawnEffect("ReviveEffect");
        var sound = bvManager.soundManager;
        sound.PlayEffect(CryName, 1f, RandomPitch());
        sound.PlayEffect("Heal", 1f, RandomPitch());
        sound.PlayEffect("Training", 1f, RandomPitch());
        _animator?.SetBool(ANIM_KNOCK_OUT, false);
        isDead = false;
        _animator?.SetTrigger(ANIM_ATTACK);
    }

    /// <summary>Back on its feet at its parent's origin, at its home size, with no fight target.</summary>
    public void Reset()
    {
        _animator?.SetBool(ANIM_KNOCK_OUT, false);
        isDead = false;
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        float s = GetScale();
        Transform.LocalScale = new Vector3(s, s, s);
        _fightTarget = null;
    }

    // The saved level, never below 1: play never saves less, so a lower one comes from a hand-edited save.
    private int SavedLevel()
    {
        int saved = dataManager.GetInt(LevelKey, 1);
        if (saved >= 1) return saved;
        Log.Warn($"Monster {index}: the saved level {saved} is below 1; it plays at level 1.");
        return 1;
    }

    // Setting the XP: every full 100 is a level. A nursery monster that has caught up with the team's highest
    // level gains nothing and saves nothing, so its saved XP stays below 100.
    private void SetXp(float v)
    {
        __xp = v;
        float g = MathF.Floor(v / XP_PER_LEVEL);
        __xp = v % XP_PER_LEVEL;
        if (g >= 1f)
        {
            if (_isNursery && _level >= player.MaxLevel()) return;
            LevelUp((int)g);
        }
        statsBar.SetXp(__xp);
        if (!isEnemy) dataManager.SetFloat(XpKey, __xp);
    }

    private void LevelUp(int n)
    {
        SpawnEffect("LevelUpEffect");
        _animator?.SetTrigger(ANIM_ATTACK);
        level = _level + n;
        if (_isNursery) return;
        statsBar.Heal(1f);
        bvManager.soundManager.PlayEffect("LevelUp", 1f, 1f);
    }

    private void InitOutline()
    {
        if (outline == null) outline = GetComponentInChildren<Outline>(true);
        if (outline != null) outline.Color = isEnemy ? ENEMY_OUTLINE : PLAYER_OUTLINE;
    }

    // An effect from the catalogue at the monster's feet, pointing up, under the game's trash.
    private void SpawnEffect(string name) => SpawnEffect(name, Transform.Position, Rotation.Euler(-90f, 0f, 0f));

    private void SpawnEffect(string name, Vector3 position, Quaternion rotation)
    {
        var template = resourcesManager.GetFX(name);
        if (template == null) return;
        Instantiate(template, position, rotation, game.trash);
    }

    private static float RandomPitch() => GameRandom.Shared.Range(0.8f, 1.2f);

    private string LevelKey { get { MakeKeys(); return _levelKey; } }

    private string XpKey { get { MakeKeys(); return _xpKey; } }

    private string LoveKey { get { MakeKeys(); return _loveKey; } }

    private string DeadKey { get { MakeKeys(); return _deadKey; } }

    /// <summary>The species' cry: "Monster" followed by the index.</summary>
    public string CryName { get { MakeKeys(); return _cry; } }

    private void MakeKeys()
    {
        if (_keysIndex == index) return;
        _keysIndex = index;
        string i = index.ToString(CultureInfo.InvariantCulture);
        _levelKey = MONSTER_LEVEL + i;
        _xpKey = MONSTER_XP + i;
        _loveKey = MONSTER_LOVE + i;
        _deadKey = i + DEAD;
        _cry = "Monster" + i;
    }
}
