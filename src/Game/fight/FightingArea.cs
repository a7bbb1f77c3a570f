using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The fight stage of a map, switched on for a fight: the two monsters' spots, what the player looks at, the
/// camera's special-attack spot, the approach path of the camera and one decor theme per element.
/// </summary>
public partial class FightingArea : BVBehaviour
{
    /// <summary>Where the player's monster stands and returns after each action.</summary>
    public Transform monsterSpot = null!;

    /// <summary>Where the trainer's monster stands and returns after each action.</summary>
    public Transform enemySpot = null!;

    /// <summary>What the player looks at when the camera path ends.</summary>
    public Transform centerSpot = null!;

    /// <summary>Where the camera flies for a special attack.</summary>
    public Transform specialAttackSpot = null!;

    /// <summary>The player's approach path: spot 0 is the start, the others are the waypoints (at least 2 in all).</summary>
    public Transform[] cameraSpots = [];

    /// <summary>The stage's decor, one per element in the order of <see cref="Elements"/>; only the current one is active.</summary>
    public SceneObject[] themes = [];

    public const float FLIGHT_DURATION = 3f;
    public const float FLIGHT_DROP = 1.45f;
    public const float WAYPOINT_TURN = 0.75f;
    public const float LAST_TURN = 1f;
    public const float MENU_DELAY = 1f;
    public const float SECOND_CRY_DELAY = 1.5f;

    [SoundName] public const string INTRO_SOUND = "BattleIntro";

    /// <summary>
    /// The generator that decides the fight (criticals, shields, the trainer's choice, stuns and heals), drawn from the
    /// game's seeded generator when the fight is staged, so nothing else that draws meanwhile changes the fight.
    /// </summary>
    [NotCopied] public GameRandom fightRandom = new(0);

    [NotCopied] private Monster? _monster;
    [NotCopied] private Duo? _enemy;
    [NotCopied] private readonly List<Vector3> _path = new();
    [NotCopied] private Action<int>? _onWaypoint;
    [NotCopied] private Action? _onArrived, _openMenu, _secondCry;

    /// <summary>
    /// Stages the fight of <paramref name="monster"/> against <paramref name="enemy"/>'s monster: both on their spots,
    /// then the player flies in along the camera spots in 3 s. At the end the fight state is entered, the trainer's
    /// fight starts and, a second later, the fight menu opens: the player always acts first.
    /// </summary>
    public void InitFight(Monster monster, Duo enemy)
    {
        _monster = monster;
        _enemy = enemy;
        fightRandom = new GameRandom(GameRandom.Shared.Range(int.MinValue, int.MaxValue));
        bvManager.soundManager.PlayEffect(INTRO_SOUND, 1f, 1f);
        monster.Transform.SetPositionAndRotation(monsterSpot.Position, monsterSpot.Rotation);
        float s = monster.GetFightScale();
        monster.Transform.LocalScale = new Vector3(s, s, s);
        if (enemy.monster != null) enemy.monster.Transform.SetPositionAndRotation(enemySpot.Position, enemySpot.Rotation);
        // The specials this fight can launch are copied now, while the camera flies in, and not at their launch.
        var pool = EffectPool.Of(game);
        if (monster.level >= Monster.LEVEL_FOR_ULTIMATE) pool.Prepare(monster.specialTemplate);
        if (enemy.monster != null && enemy.monster.level >= Monster.ENEMY_SPECIAL_LEVEL) pool.Prepare(enemy.monster.specialTemplate);
        var body = player.Transform;
        player.InitBeforeFight();
        body.KillTweens(false);
        body.SetPositionAndRotation(FlightStart, cameraSpots[1].Rotation);
        FlightPath(_path);
        _onWaypoint ??= OnWaypoint;
        _onArrived ??= OnArrived;
        body.TweenPath(_path, FLIGHT_DURATION, onWaypoint: _onWaypoint).SetEase(Ease.InOutCubic).OnComplete(_onArrived);
    }

    /// <summary>Where the player's body starts the flight in: the first camera spot.</summary>
    public Vector3 FlightStart => cameraSpots[0].Position;

    /// <summary>
    /// Fills <paramref name="into"/> with the points the player's body flies through after <see cref="FlightStart"/>,
    /// along straight lines: each later camera spot, <see cref="FLIGHT_DROP"/> lower, so the eyes pass near the spot.
    /// </summary>
    public void FlightPath(List<Vector3> into)
    {
        into.Clear();
        for (int i = 1; i < cameraSpots.Length; i++) into.Add(cameraSpots[i].Position - new Vector3(0f, FLIGHT_DROP, 0f));
    }

    /// <summary>The monsters of the fight being staged or fought, if any.</summary>
    public Monster? monster => _monster;

    private void OnWaypoint(int i)
    {
        var body = player.Transform;
        int n = cameraSpots.Length;
        if (i < n - 1) body.TweenRotation(cameraSpots[i + 1].Rotation, WAYPOINT_TURN);
        else body.TweenLookAt(centerSpot.Position, LAST_TURN);
    }

    private void OnArrived()
    {
        _openMenu ??= () => player.stateManager.fightState.PlayerTurn();
        InvokeCallback(MENU_DELAY, _openMenu);
        player.FightStart();
        var enemy = _enemy;
        if (enemy == null) return;
        enemy.FightStart();
        var sound = bvManager.soundManager;
        if (enemy.monster != null) sound.PlayEffect(enemy.monster.CryName, 1f, GameRandom.Shared.Range(1f, 1.2f));
        _secondCry ??= () =>
        {
            if (_monster != null && !_monster.IsDestroyed) bvManager.soundManager.PlayEffect(_monster.CryName, 1f, GameRandom.Shared.Range(1f, 1.2f));
        };
        InvokeCallback(SECOND_CRY_DELAY, _secondCry);
    }

    /// <summary>Shows the decor of <paramref name="element"/> and hides every other one.</summary>
    public void SetTheme(Elements element)
    {
        int index = (int)element;
        for (int i = 0; i < themes.Length; i++)
        {
            if (themes[i] != null) themes[i].SetActive(i == index);
        }
    }
}
