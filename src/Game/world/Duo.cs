using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A trainer on the map with its monster. It wanders between the map's destinations (unless it stands
/// still), wears one of its skins, and owns one monster that the player can challenge. Beaten, it poses,
/// hands over its drops (and its badge for an arena boss) and vanishes until the map is rebuilt.
/// </summary>
public partial class Duo : Selectable
{
    /// <summary>One in this many: the chance of the first candy (before generosity).</summary>
    public const int CANDY_CHANCE = 6;

    /// <summary>One in this many: the chance of the cookie (before generosity).</summary>
    public const int COOKIE_CHANCE = 4;

    /// <summary>The remaining distance under which a wandering trainer picks its next destination.</summary>
    public const float ARRIVAL = 0.1f;

    [AnimatorParameter] public const string ANIM_WALK = "Walk";
    [AnimatorParameter] public const string ANIM_VICTORY = "Victory";
    [AnimatorParameter] public const string ANIM_LOSE = "Lose";
    [AnimatorParameter] public const string ANIM_GIVE = "Give";

    [TemplateName(nameof(ResourcesManager.templates))] public const string CANDY_DROPPABLE = "CandyDroppable";
    [TemplateName(nameof(ResourcesManager.templates))] public const string COOKIE_DROPPABLE = "CookieDroppable";
    [TemplateName(nameof(ResourcesManager.templates))] public const string XP_DROPPABLE = "XpDroppable";
    [TemplateName(nameof(ResourcesManager.templates))] public const string BIG_XP_DROPPABLE = "BigXpDroppable";
    [TemplateName(nameof(ResourcesManager.FX))] public const string PUFF_EFFECT = "PuffEffect";
    [SoundName] public const string DISAPPEAR_SOUND = "Disappear";

    /// <summary>Quest events raised by a beaten trainer.</summary>
    public const string QUEST_FIGHT = "Fight";
    public const string QUEST_BADGE_WOOD = "BadgeWood";

    /// <summary>Cleared once the trainer is beaten; the map offers fights only against living trainers.</summary>
    [NotCopied] public bool isAlive = true;

    /// <summary>Stands still instead of wandering.</summary>
    public bool isStatic;

    /// <summary>The arena's boss: beating it advances the arena and gives its badge.</summary>
    public bool isBoss;

    /// <summary>The trainer's element (its arena for a boss).</summary>
    public Elements element;

    /// <summary>Multiplies the XP pickups dropped on defeat.</summary>
    public float generosityXp = 1f;

    /// <summary>Divides the drop chances (2 doubles every chance).</summary>
    public float generosityDrop = 1f;

    /// <summary>Where the trainer's monster stands beside it.</summary>
    public Transform? monsterSpot;

    /// <summary>The trainer's body: its animation controller, and for a wandering trainer its agent.</summary>
    public SceneObject? trainer;

    /// <summary>The trainer's monster: set by the scene, or made at run time from a random species.</summary>
    public Monster? monster;

    /// <summary>The exclamation shown when the trainer is challenged.</summary>
    public ParticleEmitter? warning;

    /// <summary>Alternative looks of the body; one is shown at a time.</summary>
    public SceneObject[] skins = [];

    /// <summary>Listeners called when this trainer, an arena boss, is defeated (the map's boss door).</summary>
    public Action? onBossDie;

    private NavAgent? _agent;
    private Animator? _animator;
    private bool _isFighting;
    private bool _started;
    private Action? _vanish;
    private Action? _give;
    private Action? _hand;

    /// <summary>A fight against this trainer is running.</summary>
    public bool isFighting => _isFighting;

    protected override void Awake()
    {
        base.Awake();
        _vanish = Vanish;
        _give = Give;
        _hand = HandOver;
    }

    protected override void Start()
    {
        base.Start();
        _started = true;
        isAlive = true;
        _animator = trainer?.GetComponentInChildren<Animator>(true);
        if (!isStatic)
        {
            _animator?.SetBool(ANIM_WALK, true);
            _agent = trainer?.GetComponentInChildren<NavAgent>(true);
            Wander();
        }
        if (outline == null) outline = trainer?.GetComponentInChildren<Outline>(true);
        if (outline != null)
        {
            outline.Color = Monster.ENEMY_OUTLINE;
            outline.Enabled = false;
        }
        ShuffleSkin();
        SetupMonster();
    }

    protected override void Update()
    {
        if (_isFighting || isStatic || _agent == null || !_agent.IsActiveAndEnabled) return;
        // A trainer gives way to the player standing in its way instead of shoving them along the street: it turns
        // off towards a destination away from the player, or, with none, waits until the way is clear.
        bool blocked = PlayerInTheWay();
        if (blocked && !_gaveWay) _gaveWay = WanderAwayFromPlayer();
        if (!blocked) _gaveWay = false;
        bool wait = blocked && !_gaveWay;
        if (wait != _agent.IsStopped)
        {
            _agent.IsStopped = wait;
            _animator?.SetBool(ANIM_WALK, !wait);
        }
        if (wait) return;
        if (_agent.RemainingDistance < ARRIVAL)
        {
            Wander();
            _stuckTime = 0f;
            return;
        }
        // A trainer whose way is barred (its agent makes no headway towards a destination still ahead) would walk on
        // the spot for good: after a while it picks another destination.
        if (_agent.Velocity.LengthSquared() < STUCK_SPEED * STUCK_SPEED) _stuckTime += Time.DeltaTime;
        else _stuckTime = 0f;
        if (_stuckTime > STUCK_TIME)
        {
            _stuckTime = 0f;
            Wander();
        }
    }

    /// <summary>Below this speed, for <see cref="STUCK_TIME"/> seconds, a walking trainer is stuck and picks another destination.</summary>
    public const float STUCK_SPEED = 0.1f;
    public const float STUCK_TIME = 1f;

    private float _stuckTime;

    /// <summary>Destinations drawn when giving way, the first one leading away from the player taken.</summary>
    public const int GIVE_WAY_DRAWS = 8;

    private bool _gaveWay;

    // A new destination on the far side of the trainer from the player; false when none of the draws is.
    private bool WanderAwayFromPlayer()
    {
        if (game.map == null) return false;
        var body = trainer!.Transform;
        var from = player.Transform.Position - body.Position;
        for (int i = 0; i < GIVE_WAY_DRAWS; i++)
        {
            var destination = game.map.GetRandomDestination().Position;
            var to = destination - body.Position;
            if (from.X * to.X + from.Z * to.Z >= 0f) continue;
            _agent!.SetDestination(destination);
            return true;
        }
        return false;
    }

    /// <summary>How near the player, ahead of a walking trainer, makes it stop and wait.</summary>
    public const float GIVE_WAY_DISTANCE = 1.3f;

    // The player out on the street within give-way distance ahead of the body (the way it walks or, stopped, faces).
    private bool PlayerInTheWay()
    {
        if (player == null || !player.IsOutState || trainer == null) return false;
        var body = trainer.Transform;
        var to = player.Transform.Position - body.Position;
        to.Y = 0f;
        if (to.LengthSquared() > GIVE_WAY_DISTANCE * GIVE_WAY_DISTANCE) return false;
        var heading = _agent!.Velocity with { Y = 0f };
        if (heading.LengthSquared() < 1e-4f) heading = body.Forward with { Y = 0f };
        return Vector3.Dot(heading, to) > 0f;
    }

    public override void Select()
    {
        base.Select();
        monster?.Select();
    }

    public override void Deselect()
    {
        base.Deselect();
        monster?.Deselect();
    }

    /// <summary>The challenge: the warning, the trainer stops and faces the player, and its monster goes for the player's.</summary>
    public void LaunchClash()
    {
        if (warning != null)
        {
            warning.SceneObject.SetActive(true);
            warning.Play();
        }
        _animator?.SetBool(ANIM_WALK, false);
        if (!isStatic && trainer != null)
        {
            if (_agent != null) _agent.Enabled = false;
            var body = trainer.Transform;
            var look = player.Transform.Position;
            look.Y = body.Position.Y;
            if (Vector3.DistanceSquared(look, body.Position) > 1e-6f) body.LookAt(look, Vector3.UnitY);
        }
        var outState = player.stateManager.outState;
        outState.Agro(this);
        outState.StopMoving();
        if (monster != null && player.selectedMonster != null) monster.target = player.selectedMonster.Transform;
    }

    /// <summary>The fighting area's camera flight has ended: the fight is on.</summary>
    public void FightStart()
    {
        _isFighting = true;
        monster?.FightStart();
    }

    /// <summary>
    /// The fight is over; the game calls it with <paramref name="win"/> false when the player leaves the victory
    /// screen. The trainer poses, gives its badge's quest and arena progress (a boss), then hands over its drops
    /// and vanishes. Only the first call counts.
    /// </summary>
    public void EndFight(bool win)
    {
        if (!isAlive) return;
        isAlive = false;
        _isFighting = false;
        _animator?.SetTrigger(win ? ANIM_VICTORY : ANIM_LOSE);
        if (win) return;
        if (isBoss && element != Elements.Rock)
        {
            if (element == Elements.Wood) RaiseQuest(QUEST_BADGE_WOOD);
            dataManager.SetInt(Map.ARENA_ELEMENT, (int)element + 1);
            game.map?.UpdateBadges();
        }
        RaiseQuest(QUEST_FIGHT);
        InvokeCallback(2f, _give!);
    }

    /// <summary>
    /// The map's refresh (going home or adopting): the warning off, with <paramref name="fullReset"/> a fresh
    /// monster, a new skin, walking again, the trainer shown. A beaten trainer's object is inactive, so the
    /// refresh never reaches it.
    /// </summary>
    public void Reset(bool fullReset)
    {
        if (warning != null) warning.SceneObject.SetActive(false);
        // Not set up yet: its creation set-up is about to do all of this.
        if (!_started) return;
        if (fullReset)
        {
            if (monster != null) Destroy(monster.SceneObject);
            monster = null;
            SetupMonster();
        }
        ShuffleSkin();
        _isFighting = false;
        if (!isStatic)
        {
            if (_agent != null)
            {
                _agent.Enabled = true;
                Wander();
            }
            _animator?.SetBool(ANIM_WALK, true);
        }
        SceneObject.SetActive(true);
    }

    /// <summary>How far the drops scatter from where they appear, about: the ground that far round must be walkable.</summary>
    public const float DROP_SCATTER = 1f;

    // Where the drops may appear, tried in order: ahead of the body first, then turning away from ahead, and nearer.
    private static readonly float[] DropTurns = [0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f];
    private static readonly float[] DropDistances = [2f, 1.5f, 1f];

    /// <summary>
    /// Where the drops appear: 1.5 above the ground 2 ahead of the body when the ground there, and a scatter's reach
    /// round it, is walkable. Otherwise (a fountain, a stall or a bench in front would catch the pickups out of the
    /// player's reach) the first such ground nearer or to a side, then at the body's feet; with no walkable ground
    /// near it at all (no navigation mesh), 2 ahead.
    /// </summary>
    public Vector3 DropPoint()
    {
        var body = trainer != null ? trainer.Transform : Transform;
        var up = Vector3.UnitY * 1.5f;
        var forward = body.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var at = body.Position;
        foreach (float d in DropDistances)
            foreach (float turn in DropTurns)
            {
                var p = at + Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f)) * d;
                if (WalkableAround(p)) return p + up;
            }
        if (NavMesh.SamplePosition(at, ON_THE_MESH, out _)) return at + up;
        return at + up + forward * 2f;
    }

    private const float ON_THE_MESH = 0.25f;

    // The ground at p and a scatter's reach round it is on the navigation mesh.
    private static bool WalkableAround(Vector3 p)
        => NavMesh.SamplePosition(p, ON_THE_MESH, out _)
           && NavMesh.SamplePosition(p + new Vector3(DROP_SCATTER, 0f, 0f), ON_THE_MESH, out _)
           && NavMesh.SamplePosition(p - new Vector3(DROP_SCATTER, 0f, 0f), ON_THE_MESH, out _)
           && NavMesh.SamplePosition(p + new Vector3(0f, 0f, DROP_SCATTER), ON_THE_MESH, out _)
           && NavMesh.SamplePosition(p - new Vector3(0f, 0f, DROP_SCATTER), ON_THE_MESH, out _);

    /// <summary>
    /// The rewards: a candy (1 in 6), a second candy (1 in 15), a cookie (1 in 4), every chance divided by
    /// <see cref="generosityDrop"/>; then ceil(generosityXp × level) worth of XP, in big pickups of ten when
    /// there are more than ten.
    /// </summary>
    public void GiveMoneyToPlayer()
    {
        int level = monster != null ? monster.level : 1;
        int count = (int)MathF.Ceiling(generosityXp * level);
        var at = DropPoint();
        DropResource(CANDY_DROPPABLE, CANDY_CHANCE / generosityDrop, at);
        DropResource(CANDY_DROPPABLE, CANDY_CHANCE * 2.5f / generosityDrop, at);
        DropResource(COOKIE_DROPPABLE, COOKIE_CHANCE / generosityDrop, at);
        // A real division: eleven points already come as one big and one small pickup.
        if (count / 10f > 1f)
        {
            for (int i = 0; i < count / 10; i++) Drop(BIG_XP_DROPPABLE, at);
            for (int i = 0; i < count % 10; i++) Drop(XP_DROPPABLE, at);
        }
        else
        {
            for (int i = 0; i < count; i++) Drop(XP_DROPPABLE, at);
        }
    }

    /// <summary>An arena boss's badge: "Badge" and the element's name ("BadgeRock" for the Rock boss).</summary>
    public void GiveBadgeToPlayer() => Drop(BadgeName(element), DropPoint());

    /// <summary>The badge template of <paramref name="element"/>.</summary>
    public static string BadgeName(Elements element) => "Badge" + element.ToString();

    /// <summary>The badge templates the bosses ask for.</summary>
    [TemplateName(nameof(ResourcesManager.templates))]
    public static IEnumerable<string> BadgeNames()
    {
        yield return BadgeName(Elements.Wood);
        yield return BadgeName(Elements.Water);
        yield return BadgeName(Elements.Rock);
    }

    /// <summary>Drops with chance 1 in <paramref name="chance"/> (certain below 1): the integer part of a draw in [0, chance] is 0.</summary>
    private static void DropResource(string name, float chance, Vector3 at)
    {
        if ((int)GameRandom.Shared.Range(0f, chance) == 0) Drop(name, at);
    }

    private static void Drop([TemplateName(nameof(ResourcesManager.templates))] string name, Vector3 at)
    {
        var template = resourcesManager.GetTemplate(name);
        if (template == null) return;
        Instantiate(template, at, Quaternion.Identity, game.trash);
    }

    private static void RaiseQuest(string name)
    {
        var e = game.menuQuests.GetQuestEvent(name);
        if (e != null && e.action.ListenerCount > 0) e.action.Invoke();
    }

    private void Give()
    {
        _animator?.SetTrigger(ANIM_GIVE);
        InvokeCallback(1f, _hand!);
    }

    private void HandOver()
    {
        InvokeCallback(0.35f, _vanish!);
        GiveMoneyToPlayer();
        if (isBoss)
        {
            GiveBadgeToPlayer();
            onBossDie?.Invoke();
        }
    }

    private void Vanish()
    {
        bvManager.soundManager.PlayEffect(DISAPPEAR_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        var body = trainer != null ? trainer.Transform : Transform;
        var puff = resourcesManager.GetFX(PUFF_EFFECT);
        if (puff != null) Instantiate(puff, body.Position + Vector3.UnitY * 0.6f, Rotation.Euler(-90f, 0f, 0f), game.trash);
        SceneObject.SetActive(false);
    }

    private void Wander()
    {
        if (_agent == null || !_agent.IsActiveAndEnabled || game.map == null) return;
        _agent.SetDestination(game.map.GetRandomDestination().Position);
    }

    private void ShuffleSkin()
    {
        if (skins.Length == 0) return;
        int k = GameRandom.Shared.Range(0, skins.Length);
        for (int i = 0; i < skins.Length; i++)
            if (skins[i] != null) skins[i].SetActive(i == k);
    }
}
